using System.Numerics;

namespace Ashveil;

public enum SoundSourceType
{
    Step = 0,
    Fire = 1,
    Search = 2,
}

/// <summary>A noise that zombies may hear: who made it, what kind, how far it carries, how long, and where.</summary>
public sealed class SoundSource
{
    public int OwnerID;
    public SoundSourceType SoundType;
    public float SoundRange;
    public float Duration;
    public Vector3 SoundPosition;

    public SoundSource(int ownerId, SoundSourceType soundType, float soundRange, float duration, Vector3 soundPosition)
    {
        OwnerID = ownerId;
        SoundType = soundType;
        SoundRange = soundRange;
        Duration = duration;
        SoundPosition = soundPosition;
    }
}
