using Ashveil.Framework;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.UI.Bag;

/// <summary>Every icon a screen loads by a table's name is shipped under the path the game builds for it.</summary>
public class IconTests
{
    [Fact]
    public void EveryIconNamedByTheTables_IsShipped()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        foreach (string name in new[] { "Item", "Weapon", "Role", "Talent", "Skill" })
            h.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        Assert.Empty(h.Failures);

        var wanted = new List<string>();
        foreach (var row in h.Manager.GetDataTable<DataTable_Item>()!)
            if (row.ItemIcon.Length > 0)
            {
                wanted.Add(AssetUtility.GetIconPath("Bag", row.ItemIcon));
                wanted.Add(AssetUtility.GetIconPath("Equip", row.ItemIcon));
            }
        foreach (var row in h.Manager.GetDataTable<DataTable_Weapon>()!)
            if (row.GunIcon.Length > 0) wanted.Add(AssetUtility.GetIconPath("Gun", row.GunIcon));
        foreach (var row in h.Manager.GetDataTable<DataTable_Role>()!)
            if (row.Icon.Length > 0)
                foreach (string suffix in new[] { "_b", "_w", "_s" })
                    wanted.Add(AssetUtility.GetIconPath("Role", row.Icon + suffix));
        foreach (var row in h.Manager.GetDataTable<DataTable_Talent>()!)
            if (row.TalentIcon.Length > 0) wanted.Add(AssetUtility.GetIconPath("Talent/" + row.TalentIcon));
        foreach (var row in h.Manager.GetDataTable<DataTable_Skill>()!)
            if (row.Icon.Length > 0) wanted.Add(AssetUtility.GetSkillIcon(row.Icon));

        Assert.NotEmpty(wanted);
        var missing = wanted.Where(p => !File.Exists(Path.Combine(RepoPaths.Root, p))).Distinct().ToList();
        Assert.True(missing.Count == 0, "missing icons (run tools/IconBuilder):\n" + string.Join("\n", missing));
    }

    /// <summary>A pixel of a generated icon (RGBA, 8 bits, rows unfiltered, as the icon builder writes them).</summary>
    internal static (byte R, byte G, byte B) Pixel(string iconPath, int x, int y)
    {
        var bytes = File.ReadAllBytes(Path.Combine(RepoPaths.Root, iconPath));
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        using var packed = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at, 4));
            if (System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4) == "IDAT") packed.Write(bytes, at + 8, length);
            at += 12 + length;
        }
        packed.Position = 0;
        using var raw = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 4 + 1;
        Assert.Equal(0, rows[y * stride]);
        int i = y * stride + 1 + x * 4;
        return (rows[i], rows[i + 1], rows[i + 2]);
    }

    /// <summary>A stack's icon carries its quality in its frame, so two items of a quality share a frame and two qualities never do.</summary>
    [Fact]
    public void An_item_icon_is_framed_in_its_quality_colour()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        h.Manager.LoadDataTable("Item", DataTableLoadType.Binary, null);
        var frames = new Dictionary<int, (byte, byte, byte)>();
        foreach (var row in h.Manager.GetDataTable<DataTable_Item>()!)
        {
            if (row.ItemIcon.Length == 0) continue;
            var frame = Pixel(AssetUtility.GetIconPath("Bag", row.ItemIcon), 2, 2);
            if (frames.TryGetValue(row.ItemQuality, out var seen)) Assert.True(seen == frame, $"{row.ItemIcon}: quality {row.ItemQuality} framed {frame}, others {seen}");
            else frames[row.ItemQuality] = frame;
        }
        Assert.True(frames.Count >= 2);
        Assert.Equal(frames.Count, frames.Values.Distinct().Count());
    }

    /// <summary>
    /// One item, one face: the chest and the workshop draw the same picture of an item, and a weapon's slot on the
    /// HUD paints it on the same face as its bag icon (the slot's picture has no quality frame, its face is the item's).
    /// </summary>
    [Fact]
    public void An_item_has_one_face_in_every_folder_that_draws_it()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        h.Manager.LoadDataTable("Item", DataTableLoadType.Binary, null);
        h.Manager.LoadDataTable("Weapon", DataTableLoadType.Binary, null);
        var items = h.Manager.GetDataTable<DataTable_Item>()!;
        var differ = new List<string>();
        foreach (var row in items)
        {
            if (row.ItemIcon.Length == 0) continue;
            string bag = AssetUtility.GetIconPath("Bag", row.ItemIcon), equip = AssetUtility.GetIconPath("Equip", row.ItemIcon);
            if (!File.ReadAllBytes(Path.Combine(RepoPaths.Root, bag)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(RepoPaths.Root, equip))))
                differ.Add($"{row.Id}: {bag} and {equip} differ");
        }
        int weapons = 0;
        foreach (var gun in h.Manager.GetDataTable<DataTable_Weapon>()!)
        {
            var item = items.GetDataRow(gun.Id);
            if (gun.GunIcon.Length == 0 || item == null || item.ItemIcon.Length == 0) continue;
            weapons++;
            var inBag = Pixel(AssetUtility.GetIconPath("Bag", item.ItemIcon), FacePixel, FacePixel);
            var inSlot = Pixel(AssetUtility.GetIconPath("Gun", gun.GunIcon), FacePixel, FacePixel);
            if (inBag != inSlot) differ.Add($"{gun.Id}: face {inBag} in the bag, {inSlot} in its weapon slot");
        }
        Assert.True(weapons > 0);
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }

    /// <summary>A pixel of an icon's face inside its frame, clear of every item's glyph.</summary>
    internal const int FacePixel = 11;

    /// <summary>The assignment board shows survivors by their heads alone: no two survivors may share one.</summary>
    [Fact]
    public void No_two_camp_survivors_share_a_head_icon()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        h.Manager.LoadDataTable("Role", DataTableLoadType.Binary, null);
        var heads = h.Manager.GetDataTable<DataTable_Role>()!.Where(r => r.Id >= 11000 && r.Id < 13000).ToList();
        Assert.NotEmpty(heads);
        var shared = heads.GroupBy(r => r.Icon).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(r => r.Id))).ToList();
        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }
}
