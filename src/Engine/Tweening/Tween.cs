using System.Numerics;

namespace Ashveil.Engine.Tweening;

/// <summary>Starts tweens of values reached through a getter and a setter, and sequences.</summary>
public static class Tween
{
    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var c = Tweens.Create(TweenKind.Float, null, duration);
        c.GetFloat = getter; c.SetFloat = setter;
        c.End = new Vector4(end, 0, 0, 0);
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var c = Tweens.Create(TweenKind.Vector3, null, duration);
        c.GetVector = getter; c.SetVector = setter;
        c.End = new Vector4(end, 0);
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var c = Tweens.Create(TweenKind.Color, null, duration);
        c.GetColor = getter; c.SetColor = setter;
        c.End = end.ToVector4();
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static Sequence Sequence() => new(Tweens.Create(TweenKind.Sequence, null, 0f));
}
