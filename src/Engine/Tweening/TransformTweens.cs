using System.Numerics;

namespace Ashveil.Engine.Tweening;

/// <summary>Tweens of a transform's pose. The transform is the tween's target.</summary>
public static class TransformTweens
{
    static TweenHandle Vector(Transform t, TweenKind kind, Vector3 end, float duration)
    {
        var c = Tweens.Create(kind, t, duration);
        c.End = new Vector4(end, 0);
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static TweenHandle TweenMove(this Transform t, Vector3 to, float duration) => Vector(t, TweenKind.Position, to, duration);

    public static TweenHandle TweenMoveLocal(this Transform t, Vector3 to, float duration) => Vector(t, TweenKind.LocalPosition, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static TweenHandle TweenScale(this Transform t, Vector3 to, float duration) => Vector(t, TweenKind.Scale, to, duration);

    public static TweenHandle TweenScale(this Transform t, float to, float duration) => Vector(t, TweenKind.Scale, new Vector3(to), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees) along the shortest arc.</summary>
    public static TweenHandle TweenRotate(this Transform t, Vector3 euler, float duration) => Rotate(t, TweenKind.Rotation, euler, duration);

    public static TweenHandle TweenRotateLocal(this Transform t, Vector3 euler, float duration) => Rotate(t, TweenKind.LocalRotation, euler, duration);

    static TweenHandle Rotate(Transform t, TweenKind kind, Vector3 euler, float duration)
    {
        var c = Tweens.Create(kind, t, duration);
        c.EndRotation = Rotation.Euler(euler);
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where the transform is through every
    /// point in order, at constant speed; each segment is measured in <paramref name="resolution"/> steps.
    /// A first point equal to the current position is not counted twice.
    /// </summary>
    public static TweenHandle TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10)
        => Path(t, TweenKind.Path, points, duration, resolution);

    public static TweenHandle TweenPathLocal(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10)
        => Path(t, TweenKind.LocalPath, points, duration, resolution);

    static TweenHandle Path(Transform t, TweenKind kind, IReadOnlyList<Vector3> points, float duration, int resolution)
    {
        var c = Tweens.Create(kind, t, duration);
        c.PathPoints ??= new List<Vector3>();
        for (int i = 0; i < points.Count; i++) c.PathPoints.Add(points[i]);
        c.PathResolution = Math.Max(1, resolution);
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    /// <summary>
    /// Jumps the world position to <paramref name="to"/> in <paramref name="jumps"/> hops, each rising
    /// <paramref name="height"/> above the straight line between start and end. The ease shapes the whole move.
    /// </summary>
    public static TweenHandle TweenJump(this Transform t, Vector3 to, float height, int jumps, float duration)
        => Jump(t, TweenKind.Jump, to, height, jumps, duration);

    public static TweenHandle TweenJumpLocal(this Transform t, Vector3 to, float height, int jumps, float duration)
        => Jump(t, TweenKind.LocalJump, to, height, jumps, duration);

    static TweenHandle Jump(Transform t, TweenKind kind, Vector3 to, float height, int jumps, float duration)
    {
        var c = Tweens.Create(kind, t, duration);
        c.End = new Vector4(to, 0);
        c.JumpHeight = height;
        c.Jumps = Math.Max(1, jumps);
        Tweens.ApplyIfInstant(c);
        return new TweenHandle(c);
    }

    /// <summary>Stops every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
