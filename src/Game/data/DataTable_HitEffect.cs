/*
 * Describes what happens when a role is struck: stop, camera shake, animations, effects,
 * displacement and death. The row is pure data, filled from bytes by one static schema and read
 * through getters; choosing an animation, rolling the probability and moving the role are left to
 * the caller.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The reaction of a struck role.</summary>
public sealed class DataTable_HitEffect : DataRowBase
{
    /// <summary>
    /// Several column names differ by a few letters, such as HitEffectIDs and HittedEffectIDs, and
    /// have setters of the same type. Crossing them would compile and only show up as wrong
    /// effects, so check name and field together when editing.
    /// </summary>
    public static readonly DataRowSchema<DataTable_HitEffect> Schema = new DataRowSchema<DataTable_HitEffect>(static (r, v) => r.m_Id = v)
        .Int("StopType", static (r, v) => r.m_StopType = v)
        .String("StopTime", static (r, v) => r.m_StopTime = v)
        .String("CameraShake", static (r, v) => r.m_CameraShake = v)
        .Int("HittedPower", static (r, v) => r.m_HittedPower = v)
        .Int("HittedProbability", static (r, v) => r.m_HittedProbability = v)
        .StringArray("HittedAnim", static (r, v) => r.m_HittedAnim = v)
        .FloatArray("HitEffectIDs", static (r, v) => r.m_HitEffectIDs = v)
        .FloatArray("HittedEffectIDs", static (r, v) => r.m_HittedEffectIDs = v)
        .IntArray("HittedPos", static (r, v) => r.m_HittedPos = v)
        .Int("HittedMoveType", static (r, v) => r.m_HittedMoveType = v)
        .Int("HittedMove", static (r, v) => r.m_HittedMove = v)
        .Int("HittedS", static (r, v) => r.m_HittedS = v)
        .Float("HittedSVt", static (r, v) => r.m_HittedSVt = v)
        .Float("HittedT", static (r, v) => r.m_HittedT = v)
        .Bool("HittedDir", static (r, v) => r.m_HittedDir = v)
        .Int("DeathEffect", static (r, v) => r.m_DeathEffect = v)
        .StringArray("DeathAnim", static (r, v) => r.m_DeathAnim = v)
        .IntArray("DeathParticle", static (r, v) => r.m_DeathParticle = v)
        .IntArray("DeathParticleGround", static (r, v) => r.m_DeathParticleGround = v)
        .Int("YellowEffect", static (r, v) => r.m_YellowEffect = v);

    int m_Id;
    int m_StopType;
    /// <summary>
    /// Text, although m_HittedT is a float, so a reader has to parse it before calculating with it.
    /// </summary>
    string m_StopTime = string.Empty;
    string m_CameraShake = string.Empty;
    int m_HittedPower;
    /// <summary>
    /// Stored as read, with no range check or scaling.
    /// </summary>
    int m_HittedProbability;
    string[]? m_HittedAnim;
    /// <summary>
    /// Ids held as floats have to be converted before use as int keys. A float represents every
    /// whole number only up to 16,777,216; the next one, 16,777,217, would be rounded back to
    /// 16,777,216.
    /// </summary>
    float[]? m_HitEffectIDs;
    float[]? m_HittedEffectIDs;
    int[]? m_HittedPos;
    int m_HittedMoveType;
    int m_HittedMove;
    int m_HittedS;
    float m_HittedSVt;
    float m_HittedT;
    bool m_HittedDir;
    int m_DeathEffect;
    string[]? m_DeathAnim;
    /// <summary>
    /// An array with its own column, separate from the single int in m_DeathEffect; it is null
    /// before a parse, whereas that one is 0.
    /// </summary>
    int[]? m_DeathParticle;
    int[]? m_DeathParticleGround;
    int m_YellowEffect;

    public override int Id => m_Id;
    public int StopType => m_StopType;
    public string StopTime => m_StopTime;
    public string CameraShake => m_CameraShake;
    public int HittedPower => m_HittedPower;
    public int HittedProbability => m_HittedProbability;
    public string[]? HittedAnim => m_HittedAnim;
    public float[]? HitEffectIDs => m_HitEffectIDs;
    public float[]? HittedEffectIDs => m_HittedEffectIDs;
    public int[]? HittedPos => m_HittedPos;
    public int HittedMoveType => m_HittedMoveType;
    public int HittedMove => m_HittedMove;
    public int HittedS => m_HittedS;
    public float HittedSVt => m_HittedSVt;
    public float HittedT => m_HittedT;
    public bool HittedDir => m_HittedDir;
    public int DeathEffect => m_DeathEffect;
    public string[]? DeathAnim => m_DeathAnim;
    public int[]? DeathParticle => m_DeathParticle;
    public int[]? DeathParticleGround => m_DeathParticleGround;
    public int YellowEffect => m_YellowEffect;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
