/*
 * Gathers the values for a struck role's reaction, from the pause and camera shake to the movement
 * and the death variant.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The reaction of a struck role.</summary>
public sealed class DataTable_HitEffect : DataRow<DataTable_HitEffect>
{
    public int StopType { get; private set; }
    /// <summary>
    /// Kept as text, like CameraShake, so it cannot be used as a duration without parsing.
    /// </summary>
    public string StopTime { get; private set; } = string.Empty;
    public string CameraShake { get; private set; } = string.Empty;
    public int HittedPower { get; private set; }
    public int HittedProbability { get; private set; }
    public TableList<string>? HittedAnim { get; private set; }
    /// <summary>
    /// Both effect id lists hold floats, so an entry must be converted before it serves as a
    /// whole-number id.
    /// </summary>
    public TableList<float>? HitEffectIDs { get; private set; }
    public TableList<float>? HittedEffectIDs { get; private set; }
    public TableList<int>? HittedPos { get; private set; }
    public int HittedMoveType { get; private set; }
    public int HittedMove { get; private set; }
    public int HittedS { get; private set; }
    public float HittedSVt { get; private set; }
    public float HittedT { get; private set; }
    public bool HittedDir { get; private set; }
    /// <summary>
    /// A single number, whereas DataTable_Role has a list under the same name.
    /// </summary>
    public int DeathEffect { get; private set; }
    public TableList<string>? DeathAnim { get; private set; }
    public TableList<int>? DeathParticle { get; private set; }
    public TableList<int>? DeathParticleGround { get; private set; }
    public int YellowEffect { get; private set; }
}
