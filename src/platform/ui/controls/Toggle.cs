namespace Grelvo.Platform.Ui;

/// <summary>A switch that a click on its collider flips.</summary>
public sealed class Toggle : Behaviour, IUiEvents
{
    /// <summary>Shown, with what is under it, while the switch is on. It needs an object of its own.</summary>
    [Authored] public Widget? ActiveSprite { get; set; }

    /// <summary>Whether the player can flip it.</summary>
    [Authored] public bool Interactable { get; set; } = true;

    [Authored]
    public bool Value
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            Show();
            Changed.Invoke();
        }
    }

    public CallbackList Changed { get; } = new();

    void IUiEvents.OnClick()
    {
        if (Enabled && Interactable)
            Value = !Value;
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (ActiveSprite.IsAlive())
            ActiveSprite.Scenelet.Active = Value;
    }
}
