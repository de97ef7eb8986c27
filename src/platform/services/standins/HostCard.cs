using Grelvo.Platform.Ui;

namespace Grelvo.Platform.Services;

/// <summary>A page that the host lays over the game, which then gets neither taps nor the back key.</summary>
internal sealed class HostCard : Behaviour
{
    public const int BannerHeight = 100;

    private const int CardWidth = 600;
    private const int CardHeight = 460;
    private const int ContentWidth = 520;
    private const int ButtonWidth = 230;
    private const int ButtonHeight = 88;
    private const int ButtonStep = 270;
    private const int BarHeight = 20;
    private const int CornerRadius = 28;

    private static readonly Color Shade = new(0.08f, 0.05f, 0.16f, 0.9f);
    private static readonly Color Paper = Color.FromBytes(0xff, 0xf6, 0xdf);
    private static readonly Color Ink = Color.FromBytes(0x3a, 0x23, 0x61);
    private static readonly Color Accent = Color.FromBytes(0x21, 0xa5, 0xfb);

    private Action? mBack;
    private Countdown? mCountdown;

    /// <summary>Ahead of the game, to take the back key from it.</summary>
    protected internal override int UpdateOrder => int.MinValue;

    /// <summary>Shows a text with a row of buttons, each of which closes the card. The back key is the last.</summary>
    public static HostCard Show(string title, string text, params (string Caption, Action? Chosen)[] buttons)
    {
        HostCard card = Create();
        card.AddShade(0, Viewport.DesignHeight);
        card.AddPlate("Card", 0, 0, CardWidth, CardHeight, Paper);
        card.AddText(title, 0, 160, ContentWidth, 70, 48, Ink);
        card.AddText(text, 0, 40, ContentWidth, 140, 34, Ink);
        for (int i = 0; i < buttons.Length; i++)
            card.mBack = card.AddButton(buttons[i], (i - (buttons.Length - 1) / 2f) * ButtonStep);
        return card;
    }

    /// <summary>Shows a strip along the bottom edge, and leaves the rest to the game.</summary>
    public static HostCard ShowBanner(string text)
    {
        const float Middle = (BannerHeight - Viewport.DesignHeight) / 2f;
        HostCard card = Create();
        card.AddShade(Middle, BannerHeight);
        card.AddText(text, 0, Middle, ContentWidth, BannerHeight, 34, Paper);
        return card;
    }

    /// <summary>Adds a bar that fills, and closes the card when it is full.</summary>
    public HostCard CloseAfter(float seconds, Action ended)
    {
        const float Row = -56;
        AddPlate("Track", 0, Row, ContentWidth, BarHeight, Ink with { A = 0.15f });
        Widget bar = AddPlate("Bar", -ContentWidth / 2f, Row, BarHeight, BarHeight, Accent);
        bar.Pivot = Pivot.Left;
        mCountdown = new Countdown(bar, Clock.UnscaledTime, seconds, ended);
        return this;
    }

    public void Close()
    {
        Scenelet.Active = false;
        Scenelet.Destroy();
    }

    protected override void OnUpdate()
    {
        if (mBack != null && Input.TakePress(Key.Back))
            mBack();
        else if (mCountdown != null)
            Follow(mCountdown);
    }

    private static HostCard Create()
    {
        var root = new Scenelet(nameof(HostCard));
        var panel = root.Add<UiRoot>();
        (panel.SortingLayer, panel.SortingOrder) = ("ScreenFade", short.MaxValue);
        return root.Add<HostCard>();
    }

    /// <summary>A white disc, which slicing turns into a rounded rectangle.</summary>
    private static Sprite DrawDisc(int radius)
    {
        const int PixelsPerUnit = 2;
        int centre = radius * PixelsPerUnit, side = 2 * centre + 2;
        var texture = new Texture(side, side);
        for (int i = 0; i < side * side; i++)
        {
            float distance = (new Vector2(i % side, i / side) - new Vector2(centre + 0.5f)).Length();
            texture.SetPixel(i % side, i / side, Color.White with { A = Math.Clamp(centre + 1 - distance, 0, 1) });
        }
        return new Sprite(texture, new PixelRect(0, 0, side, side), PixelsPerUnit) { Border = new Vector4(centre) };
    }

    private void Follow(Countdown countdown)
    {
        double share = (Clock.UnscaledTime - countdown.Start) / countdown.Seconds;
        countdown.Bar.Width = (int)double.Lerp(BarHeight, ContentWidth, share);
        if (share >= 1)
            CloseWith(countdown.Ended);
    }

    private void CloseWith(Action? outcome)
    {
        Close();
        outcome?.Invoke();
    }

    /// <summary>Returns what pressing the button does.</summary>
    private Action AddButton((string Caption, Action? Chosen) button, float x)
    {
        const float Row = -150;
        Scenelet plate = AddPlate(button.Caption, x, Row, ButtonWidth, ButtonHeight, Accent).Scenelet;
        plate.Add<BoxCollider>();
        UiListener.On(plate).Click = _ => CloseWith(button.Chosen);
        AddText(button.Caption, x, Row, ButtonWidth, ButtonHeight, 40, Color.White);
        return () => CloseWith(button.Chosen);
    }

    private void AddShade(float y, int height) =>
        Add<ColorWidget>("Shade", 0, y, Viewport.DesignWidth, height, Shade).Scenelet.Add<BoxCollider>();

    private SpriteWidget AddPlate(string name, float x, float y, int width, int height, Color color)
    {
        var plate = Add<SpriteWidget>(name, x, y, width, height, color);
        (plate.Sprite, plate.Mode) = (DrawDisc(Math.Min(CornerRadius, height / 2 - 1)), ImageMode.Sliced);
        return plate;
    }

    private void AddText(string text, float x, float y, int width, int height, int fontSize, Color color)
    {
        var label = Add<Label>("Text", x, y, width, height, color);
        (label.Text, label.FontSize) = (text, fontSize);
    }

    private T Add<T>(string name, float x, float y, int width, int height, Color color) where T : Widget, new()
    {
        var widget = new Scenelet(name, Transform).Add<T>();
        widget.Transform.LocalPosition = new Vector3(x, y, 0);
        widget.Resize(width, height);
        widget.Color = color;
        return widget;
    }

    private sealed record Countdown(Widget Bar, double Start, float Seconds, Action Ended);
}
