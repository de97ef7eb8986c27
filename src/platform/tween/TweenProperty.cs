namespace Grelvo.Platform.Tweens;

/// <summary>
/// A value of up to four numbers that tweens can read and write on any object of one type.
/// Keep each in a static field: tweening it then allocates nothing.
/// </summary>
public sealed class TweenProperty<TSubject>(Func<TSubject, Vector4> read, Action<TSubject, Vector4> write)
    : ITweenProperty where TSubject : class
{
    /// <summary>A property of one number.</summary>
    public TweenProperty(Func<TSubject, float> read, Action<TSubject, float> write)
        : this(subject => new Vector4(read(subject), 0, 0, 0), (subject, value) => write(subject, value.X))
    {
    }

    /// <summary>A property of three numbers.</summary>
    public TweenProperty(Func<TSubject, Vector3> read, Action<TSubject, Vector3> write)
        : this(subject => new Vector4(read(subject), 0), (subject, value) => write(subject, value.AsVector3()))
    {
    }

    /// <summary>Tweens the property of <paramref name="subject"/>, which becomes the tween's target.</summary>
    public Tween To(TSubject subject, Vector4 end, float seconds) => new(Start(subject, end, seconds));

    /// <inheritdoc cref="To(TSubject, Vector4, float)"/>
    public Tween To(TSubject subject, Vector3 end, float seconds) => To(subject, new Vector4(end, 0), seconds);

    /// <inheritdoc cref="To(TSubject, Vector4, float)"/>
    public Tween To(TSubject subject, float end, float seconds) => To(subject, new Vector4(end, 0, 0, 0), seconds);

    internal Motion Start(TSubject subject, Vector4 end, float seconds, MotionKind kind = MotionKind.Straight)
    {
        Motion motion = TweenRunner.StartMotion();
        motion.Aim(this, subject, kind, end, seconds);
        return motion;
    }

    Vector4 ITweenProperty.Read(object subject) => read((TSubject)subject);

    void ITweenProperty.Write(object subject, Vector4 value) => write((TSubject)subject, value);
}

internal interface ITweenProperty
{
    Vector4 Read(object subject);

    void Write(object subject, Vector4 value);
}
