namespace Grelvo.Scene;

/// <summary>Fits its object to the design size once, when it is created. The size must be measured by then.</summary>
public abstract class DesignScaler : Behaviour
{
    public float CurrentScale { get; protected set; } = 1f;

    protected abstract void Prepare(CameraSizer design);

    protected sealed override void OnCreate()
    {
        if (CameraSizer.main is { } design)
            Prepare(design);
    }

    protected void ScaleObject(float scale)
    {
        CurrentScale = scale;
        Transform.LocalScale = new Vector3(scale);
    }
}
