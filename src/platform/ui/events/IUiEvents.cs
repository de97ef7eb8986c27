namespace Grelvo.Platform.Ui;

/// <summary>
/// Implement any of these on a component to hear the input that hits the <see cref="BoxCollider"/> of its object.
/// Disabled components hear it too. <see cref="UiInput.Current"/> is the touch behind the event.
/// </summary>
public interface IUiEvents
{
    void OnPress(bool pressed) { }

    void OnClick() { }

    /// <summary>Follows the second of two quick clicks.</summary>
    void OnDoubleClick() { }

    void OnHover(bool over) { }

    void OnSelect(bool selected) { }

    void OnScroll(float delta) { }

    void OnDragStart() { }

    /// <param name="delta">Screen pixels since the last drag event.</param>
    void OnDrag(Vector2 delta) { }

    /// <summary>A dragging finger has come over this object.</summary>
    void OnDragOver() { }

    /// <summary>A dragging finger has left this object.</summary>
    void OnDragOut() { }

    void OnDragEnd() { }

    /// <summary>A drag of another object has ended over this one.</summary>
    void OnDrop(Scenelet dropped) { }

    /// <summary>A key went down while this object is selected.</summary>
    void OnKey(Key key) { }

    /// <summary>Text was typed while this object is selected.</summary>
    void OnText(string text) { }

    void OnTooltip(bool shown) { }

    void OnSubmit() { }
}
