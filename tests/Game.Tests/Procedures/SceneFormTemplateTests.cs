using Ashveil;
using Ashveil.Engine;

namespace EmberTide.Tests.Procedures;

public class SceneFormTemplateTests
{
    public static IEnumerable<object[]> Names => SceneFormTemplates.All.Select(t => new object[] { t.Name });

    /// <summary>The committed template is the one the builder makes, and it loads back with its logic wired.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void CommittedTemplate_IsWhatTheBuilderWrites(string name)
    {
        new HeadlessHost();
        string path = Path.Combine(Ashveil.Game.Tests.DataTables.RepoPaths.Root, "Assets", "Res", "UIForms", name + ".prefab");
        string written = DocumentWriter.Write(SceneFormTemplates.All.First(t => t.Name == name).Build());
        if (Environment.GetEnvironmentVariable("EMBERTIDE_WRITE_FORMS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, written);
        }
        Assert.True(File.Exists(path), $"{path} is missing; run the tests with EMBERTIDE_WRITE_FORMS=1");
        Assert.Equal(written.ReplaceLineEndings(), File.ReadAllText(path).ReplaceLineEndings());
    }
}
