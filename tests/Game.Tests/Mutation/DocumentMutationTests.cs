/*
 * Damages copies of the shipped prefab and scene documents and judges how the loaders answer. The
 * constructor copies the assets into the rig's folder and lists the documents. Run and the
 * closed-set test write a mutant beside its source, pass it to Load and sort the outcome into a
 * MutationReport, which must be clean at the end. Load steps the host until an answer comes and
 * has Unsound search the loaded hierarchy. The loader's static root and the rig's log are shared,
 * so the log is cleared before each load.
 */
using System.Text.Json;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;
using Xunit.Abstractions;

namespace Ashveil.Tests.Mutation;

using Ashveil.Engine.Scene;
using Ashveil.Framework.Entity;

/// <summary>
/// Damaged scene and template documents of the game, loaded through the real asynchronous queue. Every load is
/// answered exactly once, nothing throws out of a frame, a refused document fails with a message naming it, and
/// whatever loads holds only finite transforms within the world's size and finite numbers.
/// </summary>
public class DocumentMutationTests : IDisposable
{
    readonly ITestOutputHelper m_Output;
    readonly LaunchRig m_Rig = new();
    readonly string m_Root;
    /// <summary>
    /// Paths relative to the asset root, with forward slashes on every platform, as the loader and
    /// the Regression cases write them.
    /// </summary>
    readonly List<string> m_Documents = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one works on its own fresh copy of
    /// the assets.
    /// </summary>
    public DocumentMutationTests(ITestOutputHelper output)
    {
        m_Output = output;
        m_Root = Path.Combine(m_Rig.Folder, "Assets");
        Copy(LaunchRig.OutputAssets, m_Root);
        ResourceLoader.Root = m_Root;
        foreach (var file in Directory.GetFiles(m_Root, "*.*", SearchOption.AllDirectories))
            if (file.EndsWith(".prefab", StringComparison.Ordinal) || file.EndsWith(".scene", StringComparison.Ordinal))
                m_Documents.Add(Path.GetRelativePath(m_Root, file).Replace('\\', '/'));
        // The order in which a directory is listed is not guaranteed. Seeds pick documents by
        // index, so without the sort a seed could mean another document on another machine.
        m_Documents.Sort(StringComparer.Ordinal);
    }

    /// <summary>
    /// The loop is reset and the static root cleared while the rig still exists, because that root
    /// lies inside the rig's folder.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Reset();
        ResourceLoader.Root = null!;
        m_Rig.Dispose();
    }

    static void Copy(string from, string to)
    {
        // The folders are made first, since File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        // Prefabs and scenes are taken wherever they lie; other files are left out when their path
        // contains DataTables.
        foreach (var file in Directory.GetFiles(from, "*.*", SearchOption.AllDirectories))
            if (file.EndsWith(".prefab", StringComparison.Ordinal) || file.EndsWith(".scene", StringComparison.Ordinal) || !file.Contains("DataTables"))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void EveryShippedDocumentLoadsCleanly()
    {
        foreach (var rel in m_Documents)
        {
            // Leaves just this document's lines for the failure message.
            m_Rig.Logs.Clear();
            var (answered, ok, error, _) = Load(rel);
            Assert.True(answered && ok, $"{rel}: {error}\n{m_Rig.AllLogs}");
        }
    }

    [Fact]
    public void MutatedDocuments_AreAnsweredOnce_LoadSound_OrFailNamingTheFile()
    {
        var report = Run(Mutator.FirstSeed, Mutator.Cases);
        report.Publish(m_Output);
        Assert.True(report.Clean, report.Summary());
    }

    /// <summary>Seeds that once failed; kept so the faults they found stay fixed.</summary>
    [Theory]
    [InlineData("a lone surrogate left the scene load unanswered", "Scene/Empty.scene", 105)]
    [InlineData("a lone surrogate left the template load unanswered", "Res/Entity/Pickable/Pickup_501003.prefab", 173)]
    [InlineData("broken UTF-8 threw out of the template load", "Res/Entity/Pickable/Pickup_703002.prefab", 148)]
    [InlineData("broken UTF-8 threw out of the scene load", "Scene/Zombie_CampScene.scene", 108)]
    [InlineData("a position beyond float loaded as Infinity", "Res/Entity/Pickable/Pickup_703002.prefab", 204)]
    [InlineData("a scene transform beyond float loaded as Infinity", "Scene/Zombie_FightRunScene.scene", 221)]
    [InlineData("a fog distance beyond float loaded as Infinity", "Scene/Zombie_FightScene1001.scene", 138)]
    [InlineData("a template's scale beyond the world loaded as the text says", "Res/Entity/Skill/Skill_79001.prefab", 194)]
    [InlineData("a template's position beyond the world loaded as the text says", "Res/Entity/Effect/Effect_500751.prefab", 68)]
    public void Regression(string fault, string document, int seed)
    {
        // Fails with a plain message when the named document is no longer shipped, before the seed
        // is tried on it.
        Assert.Contains(document, m_Documents);
        // The mutation starts from the document's bytes and the seed, so editing a listed document
        // can turn its case into different damage.
        var report = Run(seed, 1, document);
        Assert.True(report.Clean, $"{fault}: {report.Summary()}");
    }

    /// <summary>
    /// Runs one mutant per seed and returns the tally. With "only" set, every seed damages that
    /// document; otherwise the seed chooses one.
    /// </summary>
    MutationReport Run(int firstSeed, int cases, string? only = null)
    {
        var report = new MutationReport("scene and template documents");
        long before = GC.GetTotalMemory(true);
        for (int seed = firstSeed; seed < firstSeed + cases; seed++)
        {
            // The casts to uint keep the index from going negative for a negative seed. With 40
            // documents, seed 105 takes index 25.
            var rel = only ?? m_Documents[(int)((uint)seed % (uint)m_Documents.Count)];
            var original = File.ReadAllBytes(Path.Combine(m_Root, rel));
            var mutant = Mutator.Mutate(original, seed, out var what);
            what = $"{rel}: {what}";
            // Scene/Empty.scene becomes Scene/Empty.mutant.scene. The last extension must stay,
            // because Load tells scenes from templates by it. The document list was made earlier,
            // so mutants do not get into it.
            var mutantRel = Path.ChangeExtension(rel, ".mutant" + Path.GetExtension(rel));
            File.WriteAllBytes(Path.Combine(m_Root, mutantRel), mutant);
            m_Rig.Logs.Clear();
            try
            {
                var (answered, ok, error, broken) = Load(mutantRel);
                // Answered means exactly one answer, so silence and a second answer both end here,
                // before the other outcomes are weighed.
                if (!answered) report.NoAnswer(seed, what);
                else if (ok && broken != null) report.SilentChange(seed, what, broken);
                else if (ok) report.Count(Same(original, mutant) ? "loaded unchanged" : "loaded as the text says");
                else if (string.IsNullOrEmpty(error) || !m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains(mutantRel, StringComparison.Ordinal)))
                    report.Fail(seed, what, $"refused without a line naming the file ({error})");
                else
                {
                    report.Count("refused with a message");
                    // Setting this variable to 1 prints each refusal with its seed, which helps
                    // when reading through the messages.
                    if (Environment.GetEnvironmentVariable("EMBERTIDE_MUTATION_SHOW") == "1") m_Output.WriteLine($"{seed} {what}: {error}");
                }
            }
            catch (Exception e) { report.Escape(seed, what, e); }
        }
        // Passing true collects garbage before measuring, so the difference shows memory still
        // held after the run.
        long grown = GC.GetTotalMemory(true) - before;
        report.RetainedBytes = grown;
        if (grown > 64L << 20) report.RunFault($"memory grew by {grown >> 20} MB over the run");
        return report;
    }

    /// <summary>
    /// Compares parsed content, so a mutant that differs just in white space or property order
    /// counts as unchanged. Text that JsonDocument cannot parse gives false; the result chooses
    /// between two tally labels and fails no case.
    /// </summary>
    static bool Same(byte[] a, byte[] b)
    {
        try
        {
            using var x = JsonDocument.Parse(a, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            using var y = JsonDocument.Parse(b, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return JsonElement.DeepEquals(x.RootElement, y.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException) { return false; }
    }

    /// <summary>Loads a document through the queue: a template as an asset, a scene beside the others; then lets it go.</summary>
    (bool Answered, bool Ok, string? Error, string? Broken) Load(string rel)
    {
        // Both callbacks raise this count, so a success followed by a failure is noticed as well.
        int answers = 0;
        bool ok = false;
        string? error = null, broken = null;
        var path = "Assets/" + rel;
        if (rel.EndsWith(".scene", StringComparison.Ordinal))
        {
            Scene? loaded = null;
            SceneLoader.LoadScene(path, LoadSceneMode.Additive, (_, s, _) => { answers++; ok = true; loaded = s; }, (_, e, _) => { answers++; error = e; });
            // Loading is asynchronous, so up to three frames are allowed, ending at the first
            // answer.
            for (int i = 0; i < 3 && answers == 0; i++) m_Rig.Host.Step();
            if (loaded != null)
            {
                // The ??= keeps the first finding and skips the search of the remaining roots.
                foreach (var root in loaded.GetRootGameObjects()) broken ??= Unsound(root);
                // Scenes are loaded additively and would otherwise pile up over the run and
                // distort its memory figure.
                SceneManager.UnloadScene(loaded);
            }
        }
        else
        {
            Template? template = null;
            ResourceLoader.LoadAsset(path, typeof(Template), 0, (_, a, _) => { answers++; ok = true; template = a as Template; }, (_, e, _) => { answers++; error = e; });
            for (int i = 0; i < 3 && answers == 0; i++) m_Rig.Host.Step();
            if (template != null) broken = Unsound(template.Root);
            // This also runs after a refused load, when there is no template to check.
            ResourceLoader.Unload(path);
        }
        m_Rig.Host.Step(); // a second answer would come now
        // A repeated answer replaces whatever Unsound found.
        return (answers == 1, ok, error, answers > 1 ? "answered twice" : broken);
    }

    /// <summary>The first transform or number field of the hierarchy that is not finite, or null.</summary>
    static string? Unsound(GameObject go)
    {
        var t = go.transform;
        // One sum is enough for the rotation: a NaN or Infinity in any part makes it non-finite,
        // and opposite infinities add up to NaN.
        if (!Finite(t.localPosition) || !Finite(t.localScale) || !float.IsFinite(t.localRotation.X + t.localRotation.Y + t.localRotation.Z + t.localRotation.W))
            return $"'{go.name}' has a transform that is not finite";
        // Finite values can still be far too large, so position and scale are both held to the
        // document loader's limit.
        if (!InWorld(t.localPosition) || !InWorld(t.localScale))
            return $"'{go.name}' has a transform beyond the world's size ({t.localPosition}, {t.localScale})";
        foreach (var c in go.GetComponents<Component>())
        {
            if (c == null) continue;
            var type = c.GetType();
            foreach (var f in SerializedFields.Of(type)) // the fields a document can set
                {
                    // Fields of other types give null here and so pass the number check below.
                    object? v = f.FieldType == typeof(float) || f.FieldType == typeof(double) || f.FieldType == typeof(Vector3) ? f.GetValue(c) : null;
                    if (v is float x && !float.IsFinite(x) || v is double d && !double.IsFinite(d) || v is Vector3 w && !Finite(w))
                        return $"'{go.name}' {type.Name}.{f.Name} is {v}";
                    // A field naming a closed set holds one of its members.
                    if (f.FieldType.IsEnum && !Named(f.FieldType, f.GetValue(c)!))
                        return $"'{go.name}' {type.Name}.{f.Name} is {f.GetValue(c)}, no {f.FieldType.Name}";
                    if (f.GetCustomAttributes(typeof(DocumentChoiceAttribute), false).FirstOrDefault() is DocumentChoiceAttribute choice
                        && f.GetValue(c) is string text && text.Length > 0 && !Enum.TryParse(choice.Choices, text, true, out _))
                        return $"'{go.name}' {type.Name}.{f.Name} is '{text}', no {choice.Choices.Name}";
                }
        }
        // The object itself is checked before its children, and the first finding ends the search.
        for (int i = 0; i < t.childCount; i++)
        {
            var found = Unsound(t.GetChild(i).gameObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Accepts a defined member or, for a flags enum, a combination of members. With members 1, 2
    /// and 4 the mask is 7, so 5 passes and 8 does not.
    /// </summary>
    static bool Named(Type t, object v)
    {
        if (Enum.IsDefined(t, v)) return true;
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return false;
        long bits = 0;
        foreach (var m in Enum.GetValues(t)) bits |= Convert.ToInt64(m);
        return (Convert.ToInt64(v) & ~bits) == 0;
    }

    /// <summary>
    /// Seeded damage to the values of closed sets in the shipped documents: an enum field set to a number or a name it
    /// has no member for, a mesh primitive misnamed. Each is told at load naming the file and the field, and what loads
    /// holds a member of the set.
    /// </summary>
    [Fact]
    public void MutatedClosedSetValues_AreToldAtLoad_NamingFileAndField()
    {
        var report = new MutationReport("closed-set values in documents");
        for (int seed = Mutator.FirstSeed; seed < Mutator.FirstSeed + Mutator.Cases / 3; seed++)
        {
            // One generator per seed picks the document, the bad values and the target in turn. An
            // added or moved draw changes what each seed does from there on.
            var random = new System.Random(seed);
            var rel = m_Documents[random.Next(m_Documents.Count)];
            var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(m_Root, rel)))!;
            // Gathers each field that could be hit, so that one draw afterwards picks among them.
            // The change has to wait until the loops are done, as they are enumerating the same
            // JSON objects.
            var targets = new List<(System.Text.Json.Nodes.JsonObject Component, string Field, System.Text.Json.Nodes.JsonNode Bad)>();
            foreach (var o in doc["objects"]!.AsArray())
                foreach (var c in o!["components"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray())
                {
                    var type = ComponentRegistry.Find((string)c!["type"]!);
                    if (type == null) continue;
                    foreach (var (name, _) in c.AsObject())
                    {
                        var f = SerializedFields.Of(type).FirstOrDefault(x => x.Name == name);
                        if (f == null) continue;
                        // Flags enums are left out, since a number without a name can be a valid
                        // combination there.
                        if (f.FieldType.IsEnum && !f.FieldType.IsDefined(typeof(FlagsAttribute), false))
                            targets.Add((c.AsObject(), name, random.Next(2) == 0 ? 9999 : "NoSuchMember"));
                        else if (f.IsDefined(typeof(DocumentChoiceAttribute), false))
                            targets.Add((c.AsObject(), name, "Cubee"));
                    }
                }
            var what = $"{rel}: seed {seed}";
            // A document without such a field is tallied and does not count as a failure.
            if (targets.Count == 0) { report.Count("nothing to aim at"); continue; }
            var (component, field, bad) = targets[random.Next(targets.Count)];
            // The component is a live node of doc, so this assignment changes the text written
            // below.
            component[field] = bad;
            var mutantRel = Path.ChangeExtension(rel, ".closed" + Path.GetExtension(rel));
            File.WriteAllText(Path.Combine(m_Root, mutantRel), doc.ToJsonString());
            m_Rig.Logs.Clear();
            try
            {
                var (answered, ok, error, broken) = Load(mutantRel);
                // Unlike in Run, a refusal is a failure here: one bad field must not cost the
                // whole document. The load has to succeed, hold sound values and log a warning or
                // error with the file and the field.
                if (!answered) report.NoAnswer(seed, what);
                else if (!ok) report.Fail(seed, what, $"refused ({error}) where the field alone is at fault");
                else if (broken != null) report.SilentChange(seed, what, broken);
                else if (!m_Rig.Logs.Exists(l => l.Level >= LogLevel.Warning && l.Text.Contains(mutantRel) && l.Text.Contains($"field '{field}'")))
                    report.SilentChange(seed, what, $"{field} = {bad.ToJsonString()} loaded without a line naming the file and the field");
                else report.Count("told at load, the field kept");
            }
            catch (Exception e) { report.Escape(seed, what, e); }
        }
        report.Publish(m_Output);
        Assert.True(report.Clean, report.Summary());
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The limit itself is still inside. A NaN fails the comparison and so counts as outside.
    /// </summary>
    static bool InWorld(Vector3 v) =>
        MathF.Abs(v.X) <= DocumentLoader.MaxExtent && MathF.Abs(v.Y) <= DocumentLoader.MaxExtent && MathF.Abs(v.Z) <= DocumentLoader.MaxExtent;
}
