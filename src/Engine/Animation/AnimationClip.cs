namespace Ashveil.Engine.Animation;

public enum WrapMode
{
    /// <summary>Use the clip's own mode (on a player), or play once (on a clip).</summary>
    Default = 0,
    /// <summary>Play to the end and stop there.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Play to the end and keep showing the last pose.</summary>
    ClampForever = 8,
}

/// <summary>What a curve of a clip drives.</summary>
public enum ClipChannel
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    ActiveSelf,
    /// <summary>A float, int or bool field or property of a component (optionally one part of a vector or colour).</summary>
    Member,
}

/// <summary>One curve of a clip and what it drives: a child by path ("" is the animated object itself) and a property.</summary>
public sealed class ClipCurve
{
    public string path = string.Empty;
    /// <summary>The property text as written in documents: "localPosition.x", "localEulerAngles.y", "activeSelf", "m_MaxR", "anchoredPosition.x" …</summary>
    public string property = string.Empty;
    /// <summary>Component type (full or short name) for member curves; null for transform and active curves.</summary>
    public string? type;
    public AnimationCurve curve = new();

    internal ClipChannel Channel;
    internal string? MemberName;
    internal string? MemberPart;

    public ClipChannel channel => Channel;

    public ClipCurve() { }

    public ClipCurve(string path, string property, AnimationCurve curve, string? type = null)
    {
        this.path = path ?? string.Empty;
        this.property = property;
        this.type = type;
        this.curve = curve;
        Parse();
    }

    /// <summary>Reads the property text. Returns false when it names nothing a clip can drive.</summary>
    internal bool Parse()
    {
        MemberName = MemberPart = null;
        if (string.IsNullOrEmpty(type))
        {
            switch (property)
            {
                case "localPosition.x": Channel = ClipChannel.LocalPositionX; return true;
                case "localPosition.y": Channel = ClipChannel.LocalPositionY; return true;
                case "localPosition.z": Channel = ClipChannel.LocalPositionZ; return true;
                case "localEulerAngles.x": case "localRotation.x": Channel = ClipChannel.LocalEulerX; return true;
                case "localEulerAngles.y": case "localRotation.y": Channel = ClipChannel.LocalEulerY; return true;
                case "localEulerAngles.z": case "localRotation.z": Channel = ClipChannel.LocalEulerZ; return true;
                case "localScale.x": Channel = ClipChannel.LocalScaleX; return true;
                case "localScale.y": Channel = ClipChannel.LocalScaleY; return true;
                case "localScale.z": Channel = ClipChannel.LocalScaleZ; return true;
                case "activeSelf": case "m_IsActive": Channel = ClipChannel.ActiveSelf; return true;
                default: return false;
            }
        }
        if (string.IsNullOrEmpty(property)) return false;
        Channel = ClipChannel.Member;
        int dot = property.IndexOf('.');
        if (dot < 0) MemberName = property;
        else
        {
            MemberName = property.Substring(0, dot);
            MemberPart = property.Substring(dot + 1);
            if (MemberName.Length == 0 || MemberPart.Length == 0) return false;
        }
        return true;
    }
}

/// <summary>
/// A keyframe clip: curves on child transforms (position, Euler rotation, scale), active flags and component members.
/// Clips are shared assets; what they drive on an object is resolved once per clip and object.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    float m_Length = -1;
    public WrapMode wrapMode = WrapMode.Once;
    public readonly List<ClipCurve> curves = new();

    public AnimationClip(string name) { this.name = name ?? string.Empty; }

    /// <summary>Length in seconds: as set, or else the time of the last key of any curve.</summary>
    public float length
    {
        get
        {
            if (m_Length >= 0) return m_Length;
            float l = 0;
            for (int i = 0; i < curves.Count; i++) l = MathF.Max(l, curves[i].curve.duration);
            return l;
        }
        set => m_Length = value;
    }

    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;

    /// <summary>Adds a curve; a property text nothing can drive is logged and skipped.</summary>
    public bool SetCurve(string path, string property, AnimationCurve curve, string? type = null)
    {
        var c = new ClipCurve { path = path ?? string.Empty, property = property ?? string.Empty, type = type, curve = curve ?? new AnimationCurve() };
        if (!c.Parse())
        {
            Log.Warning("Clip '{0}': property '{1}' on '{2}' cannot be animated.", name, property, path);
            return false;
        }
        curves.Add(c);
        return true;
    }

    /// <summary>Clip-local time for a play time, by the wrap mode (or the one given).</summary>
    public float WrapTime(float time, WrapMode mode)
    {
        float len = length;
        if (len <= 0) return 0;
        switch (mode == WrapMode.Default ? wrapMode : mode)
        {
            case WrapMode.Loop: return Mathf.Repeat(time, len);
            case WrapMode.PingPong: return Mathf.PingPong(time, len);
            default: return Mathf.Clamp(time, 0, len);
        }
    }

    public override string ToString() => $"AnimationClip {name} ({length:0.###} s, {wrapMode})";
}
