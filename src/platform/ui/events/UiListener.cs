/*
 * Lets code take an object's UI events through delegates instead of a component of its own: On
 * finds or adds the listener, the caller fills the slots it needs, and UiInput reaches them
 * through IUiEvents. An empty slot ignores its event. Typed text has no slot and falls to the
 * interface's empty default.
 */
namespace Grelvo.Platform.Ui;

/// <summary>Hands the UI events of its object to one handler each; a handler gets the object first.</summary>
public class UiListener : Behaviour, IUiEvents
{
    /// <summary>
    /// Plain assignment replaces the handler that was there, while += chains another. In a chain,
    /// one that throws keeps the later ones from running, and UiInput logs the exception.
    /// </summary>
    public Action<Scenelet>? Click { get; set; }
    public Action<Scenelet>? DoubleClick { get; set; }
    public Action<Scenelet, bool>? Hover { get; set; }
    public Action<Scenelet, bool>? Press { get; set; }
    public Action<Scenelet, bool>? Select { get; set; }
    public Action<Scenelet, float>? Scroll { get; set; }
    public Action<Scenelet>? DragStart { get; set; }
    public Action<Scenelet, Vector2>? Drag { get; set; }
    public Action<Scenelet>? DragOver { get; set; }
    public Action<Scenelet>? DragOut { get; set; }
    public Action<Scenelet>? DragEnd { get; set; }
    public Action<Scenelet, Scenelet>? Drop { get; set; }
    public Action<Scenelet, Key>? KeyDown { get; set; }
    public Action<Scenelet, bool>? Tooltip { get; set; }
    public Action<Scenelet>? Submit { get; set; }

    /// <summary>The listener of the object, added when it has none.</summary>
    public static UiListener On(Scenelet target) => target.GetOrAdd<UiListener>();

    /// <summary>
    /// Passing the object along lets one handler serve many listeners.
    /// </summary>
    void IUiEvents.OnClick() => Click?.Invoke(Scenelet);
    void IUiEvents.OnDoubleClick() => DoubleClick?.Invoke(Scenelet);
    void IUiEvents.OnHover(bool over) => Hover?.Invoke(Scenelet, over);
    void IUiEvents.OnPress(bool pressed) => Press?.Invoke(Scenelet, pressed);
    void IUiEvents.OnSelect(bool selected) => Select?.Invoke(Scenelet, selected);
    void IUiEvents.OnScroll(float delta) => Scroll?.Invoke(Scenelet, delta);
    void IUiEvents.OnDragStart() => DragStart?.Invoke(Scenelet);
    void IUiEvents.OnDrag(Vector2 delta) => Drag?.Invoke(Scenelet, delta);
    void IUiEvents.OnDragOver() => DragOver?.Invoke(Scenelet);
    void IUiEvents.OnDragOut() => DragOut?.Invoke(Scenelet);
    void IUiEvents.OnDragEnd() => DragEnd?.Invoke(Scenelet);
    /// <summary>
    /// The first argument is the object dropped on, the second the one that was dragged.
    /// </summary>
    void IUiEvents.OnDrop(Scenelet dropped) => Drop?.Invoke(Scenelet, dropped);
    void IUiEvents.OnKey(Key key) => KeyDown?.Invoke(Scenelet, key);
    void IUiEvents.OnTooltip(bool shown) => Tooltip?.Invoke(Scenelet, shown);
    void IUiEvents.OnSubmit() => Submit?.Invoke(Scenelet);
}
