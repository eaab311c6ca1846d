/*
 * Cross-checks the shipped Skill and Talent tables against the Buff table, without starting a
 * game. The three tables load once, on first use, and Table<T> hands them out by row type. Both
 * tests follow the buff id held by a skill or talent row to its Buff row and then test that row's
 * Time, where a negative value means the buff has no end. The talent test also compares how often
 * a talent may be taken with how far its buff stacks.
 */
using System.Globalization;
using Ashveil.Framework;
using Ashveil.Framework.DataTable;

namespace Ashveil.Tests.Buffs;

/// <summary>The shipped rows that hand out lasting buffs: passive skills and talents.</summary>
public class BuffContentTests
{
    /// <summary>
    /// Lazy runs the load once for both tests and keeps a thrown exception, so a failed load shows
    /// up again in each test that asks for a table.
    /// </summary>
    static readonly Lazy<DataTableManager> s_Tables = new(() =>
    {
        var manager = new DataTableManager(new FileDataTableAssetLoader());
        foreach (string name in new[] { "Buff", "Skill", "Talent" }) manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        return manager;
    });

    static DataTable<T> Table<T>() where T : DataRowBase
        => s_Tables.Value.GetDataTable<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} did not load");

    [Fact]
    public void Every_passive_skill_gives_a_buff_that_lasts_as_long_as_the_skill_is_worn()
    {
        var passives = Table<DataTable_Skill>().Where(r => r.SkillType == -1).ToList();
        Assert.NotEmpty(passives);
        foreach (var skill in passives)
        {
            // SkillParam is text and must hold exactly one whole number; a list such as "1,2"
            // fails here.
            Assert.True(int.TryParse(skill.SkillParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int buffId), $"passive {skill.Id} names no buff");
            var buff = Table<DataTable_Buff>().GetDataRow(buffId);
            Assert.True(buff != null, $"passive {skill.Id}: no Buff row {buffId}");
            Assert.True(buff.Time < 0, $"passive {skill.Id}: buff {buffId} ends after {buff.Time} s");
        }
    }

    [Fact]
    public void Every_talent_gives_a_buff_that_adds_up_as_often_as_the_talent_may_be_taken()
    {
        foreach (var talent in Table<DataTable_Talent>())
        {
            var buff = Table<DataTable_Buff>().GetDataRow(talent.BuffID);
            Assert.True(buff != null, $"talent {talent.Id}: no Buff row {talent.BuffID}");
            // Instant kinds act on every add; the others count stacks up to their cap.
            bool instant = buff.BuffType is (int)BuffManager.eBuffType.AddHp or (int)BuffManager.eBuffType.SubHp;
            Assert.True(instant || buff.Time < 0, $"talent {talent.Id}: buff {buff.Id} ends after {buff.Time} s");
            if (instant) continue;
            Assert.True(talent.RepeatCount != -1 || buff.Repeat < 1, $"talent {talent.Id} may be taken without end, buff {buff.Id} stops at {buff.Repeat}");
            // Here a Repeat below 1 means no cap. A talent that may be taken 5 times passes with
            // Repeat 0, 5 or 8 and fails with 3, because the last two picks would do nothing.
            Assert.True(talent.RepeatCount == -1 || buff.Repeat < 1 || buff.Repeat >= talent.RepeatCount,
                $"talent {talent.Id} may be taken {talent.RepeatCount} times, buff {buff.Id} stops at {buff.Repeat}");
        }
    }
}
