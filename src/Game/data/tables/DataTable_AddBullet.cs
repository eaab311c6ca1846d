/*
 * Holds the values of one extra projectile; nothing here parses PosOffset or BeginTime, which stay
 * raw text and start empty, so the reader must split or convert them.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One projectile of a skill's extra projectile set.</summary>
public sealed class DataTable_AddBullet : DataRow<DataTable_AddBullet>
{
    public int SkillID { get; private set; }
    public int BulletNum { get; private set; }
    public int BulletID { get; private set; }
    public string PosOffset { get; private set; } = string.Empty;
    public string BeginTime { get; private set; } = string.Empty;
    public int StaticAngle { get; private set; }
    public int RandomAngle { get; private set; }
}
