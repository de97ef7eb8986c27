namespace Grelvo.Platform.Engine;

/// <summary>One property of one live object, with the value that it had before any clip drove it.</summary>
internal sealed class PoseChannel
{
    private readonly Scenelet mTarget;
    private readonly PoseProperty mProperty;
    private readonly IFaded? mFaded;
    private readonly ITinted? mTinted;
    private readonly ISpriteHolder? mHolder;
    private readonly float mRest;
    private readonly Sprite? mRestSprite;
    private PoseCurve? mCurve;
    private float mBlendFrom;

    /// <summary>Whether a clip has moved it from its rest value and it has not been put back since.</summary>
    private bool mIsDisplaced;

    public PoseChannel(Scenelet target, PoseProperty property)
    {
        mTarget = target;
        mProperty = property;
        mFaded = target.Get<IFaded>();
        mTinted = target.Get<ITinted>();
        mHolder = target.Get<ISpriteHolder>();
        mRest = Read();
        mRestSprite = mHolder?.Sprite;
    }

    /// <summary>Hands it to a new clip's curve; with none it goes back to rest.</summary>
    public void Follow(PoseCurve? curve)
    {
        mCurve = curve;
        mBlendFrom = Read();
    }

    /// <summary>Leaves it as it is until a curve drives it again.</summary>
    public void Abandon()
    {
        mCurve = null;
        mIsDisplaced = false;
    }

    /// <param name="time">Into the clip.</param>
    /// <param name="weight">From 0, the value when the clip began, to 1, the clip's own.</param>
    public void Apply(float time, float weight)
    {
        if ((mCurve is null && !mIsDisplaced) || !mTarget.IsAlive())
            return;
        mIsDisplaced = mCurve is not null || weight < 1;

        if (mProperty == PoseProperty.Sprite)
        {
            mHolder?.Sprite = mCurve is null ? mRestSprite : mCurve.Sprites[mCurve.KeyAt(time)];
            return;
        }

        float value = mCurve?.ValueAt(time) ?? mRest;
        Write(weight >= 1 ? value : mProperty switch
        {
            PoseProperty.Active => value,
            PoseProperty.Angle => mBlendFrom + Maths.Turn(mBlendFrom, value) * weight,
            _ => float.Lerp(mBlendFrom, value, weight),
        });
    }

    private float Read() => mProperty switch
    {
        PoseProperty.X => mTarget.Transform.LocalPosition.X,
        PoseProperty.Y => mTarget.Transform.LocalPosition.Y,
        PoseProperty.Angle => mTarget.Transform.LocalAngles.Z,
        PoseProperty.ScaleX => mTarget.Transform.LocalScale.X,
        PoseProperty.ScaleY => mTarget.Transform.LocalScale.Y,
        PoseProperty.Red => mTinted?.Color.R ?? 1,
        PoseProperty.Green => mTinted?.Color.G ?? 1,
        PoseProperty.Blue => mTinted?.Color.B ?? 1,
        PoseProperty.Alpha => mFaded?.Alpha ?? 1,
        _ => mTarget.Active ? 1 : 0,
    };

    private void Write(float value)
    {
        Transform transform = mTarget.Transform;
        switch (mProperty)
        {
            case PoseProperty.X: transform.LocalPosition = transform.LocalPosition with { X = value }; break;
            case PoseProperty.Y: transform.LocalPosition = transform.LocalPosition with { Y = value }; break;
            case PoseProperty.Angle: transform.LocalAngles = transform.LocalAngles with { Z = value }; break;
            case PoseProperty.ScaleX: transform.LocalScale = transform.LocalScale with { X = value }; break;
            case PoseProperty.ScaleY: transform.LocalScale = transform.LocalScale with { Y = value }; break;
            case PoseProperty.Red: mTinted?.Color = mTinted.Color with { R = value }; break;
            case PoseProperty.Green: mTinted?.Color = mTinted.Color with { G = value }; break;
            case PoseProperty.Blue: mTinted?.Color = mTinted.Color with { B = value }; break;
            case PoseProperty.Alpha: mFaded?.Alpha = value; break;
            case PoseProperty.Active: mTarget.Active = value != 0; break;
        }
    }
}
