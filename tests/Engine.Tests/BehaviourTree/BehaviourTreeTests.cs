/*
 * Runs small XML behaviour trees against a scripted agent and checks the statuses, property
 * writes, error lines and memory use that follow. Tests usually start with Agent, which makes a
 * new host, points the workspace's text loader at s_Texts, wraps the given markup in a Tree
 * element and selects it under the name T. The test then ticks the agent and reads what TestAgent
 * recorded in Calls, Counts or its properties. Loader, seed and clock are static BTWorkspace
 * state, so a test sets its own texts, seed or time after calling Agent, which would overwrite or
 * clear them.
 */
using System.Runtime.CompilerServices;

namespace Ashveil.Engine.Tests.BehaviourTree;

/// <summary>
/// The member with value 0 is CtrlHero, so default(Slot) is CtrlHero and not None, which is 7. A
/// loader that mistook None for the zero value would fail the CurTarget cases.
/// </summary>
public enum Slot { None = 7, CtrlHero = 0, SoundSource = 1 }
public enum Mood { Calm, Angry }

/// <summary>
/// Gives the trees something to call and to change. Members marked [BTProperty] or [BTMethod] can
/// be named in tree text; the unmarked fields are there for the test itself to preset or read.
/// </summary>
public class TestAgent : BTAgent
{
    [BTProperty] public int Hp = 100;
    [BTProperty] public float Range = 2.5f;
    [BTProperty] public bool IsCD = true;
    [BTProperty] public Slot CurTarget = Slot.None;
    [BTProperty] public Mood Mood { get; set; }
    [BTProperty] public string Label = "guard";
    [BTProperty] public List<int> Seen = new();
    [BTProperty] public float Stored;

    /// <summary>
    /// Attack, Walk and Note append here in call order, so one comparison checks both what ran and
    /// in which order.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, int> Counts = new();
    public int RunningLeft;
    public Slot HeldSlot = Slot.CtrlHero;
    public float Distance = 2f;

    /// <summary>
    /// A new key starts from 0, so its entry appears with the first call. Tests rely on this: a
    /// missing key proves that the node was not reached.
    /// </summary>
    [BTMethod] public void Count(string key) { Counts[key] = Counts.GetValueOrDefault(key) + 1; }
    /// <summary>
    /// RunFor(3) loads RunningLeft with 3, returns Running at 2 and at 1, then Success at 0, from
    /// where the next call loads it again. The countdown belongs to the agent, so two RunFor nodes
    /// in one tree would share it. Pass 1 or more: the reload depends on the count landing exactly
    /// on 0.
    /// </summary>
    [BTMethod] public BTStatus RunFor(int ticks) { if (RunningLeft == 0) RunningLeft = ticks; return --RunningLeft > 0 ? BTStatus.Running : BTStatus.Success; }
    [BTMethod] public bool Yes() => true;
    [BTMethod] public bool No() => false;
    [BTMethod] public BTStatus Fail() => BTStatus.Failure;
    [BTMethod] public bool HasTarget(Slot slot) => slot == HeldSlot;
    [BTMethod] public float DistanceToTarget() => Distance;
    [BTMethod] public float Half(float v) => v / 2;
    [BTMethod] public int Sum(List<int> ids, int extra = 0) => ids.Sum() + extra;
    [BTMethod] public void Attack() => Calls.Add("Attack");
    [BTMethod] public void Walk(int ms, string anim, int[] ids) => Calls.Add($"Walk {ms} {anim} {string.Join("|", ids)}");
    [BTMethod] public void Note(Slot s) => Calls.Add("Note " + s);
    [BTMethod] public void Boom() => throw new InvalidOperationException("boom");
    /// <summary>
    /// Near(1) is true only if the left-out arguments arrive as the zero vector and Angry. Angry
    /// has the value 1, so filling in default(Mood), which is Calm, would give false.
    /// </summary>
    [BTMethod] public bool Near(float r, System.Numerics.Vector3 at = default, Mood mood = Mood.Angry) => r > 0 && at == default && mood == Mood.Angry;
}

public class BehaviourTreeTests
{
    /// <summary>
    /// The compiler fills in the path of the calling source file when the argument is left out, so
    /// the example tree is looked up from the source folder and not from the build output.
    /// </summary>
    static string Dir([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>
    /// Tree texts by name. The loader looks a name up when it is asked, so a test may add entries
    /// after Agent has returned.
    /// </summary>
    static readonly Dictionary<string, string> s_Texts = new();

    /// <summary>
    /// Without a tree the agent comes back with nothing selected, as the bad-tree test needs. A
    /// second call in one test clears the texts of the first, so finish with the first agent before
    /// making another.
    /// </summary>
    static TestAgent Agent(string? tree = null)
    {
        new HeadlessHost();
        s_Texts.Clear();
        // An unknown name gives null, which the workspace logs as a file that was not found.
        BTWorkspace.TextLoader = n => s_Texts.TryGetValue(n, out var t) ? t : null;
        BTWorkspace.SetSeed(1);
        var agent = new GameObject("agent").AddComponent<TestAgent>();
        if (tree != null)
        {
            s_Texts["T"] = $"<Tree>{tree}</Tree>";
            Assert.True(agent.SetCurrentTree("T"));
        }
        return agent;
    }

    /// <summary>Error lines written while it is alive.</summary>
    sealed class Errors : List<string>, IDisposable
    {
        /// <summary>
        /// Log.Written is static, so the handler stays attached until Dispose. Hold the object in a
        /// using; otherwise it goes on collecting lines from later tests.
        /// </summary>
        public Errors() { Log.Written += OnLog; }
        void OnLog(LogLevel l, string m) { if (l >= LogLevel.Error) Add(m); }
        public void Dispose() => Log.Written -= OnLog;
    }

    [Fact]
    public void Example_file_loads_from_the_tree_folder_and_runs()
    {
        new HeadlessHost();
        // With no text loader set, the tree has to come from disk, under the root and folder given
        // next.
        BTWorkspace.TextLoader = null;
        ResourceLoader.Root = Dir();
        BTWorkspace.FilePath = "Assets/Trees";
        BTWorkspace.SetSeed(3);
        var agent = new GameObject("g").AddComponent<TestAgent>();
        // Root and FilePath are static, so they are put back even if the load fails; later tests
        // would otherwise look in this folder.
        try { Assert.True(agent.SetCurrentTree("Guard")); }
        finally { ResourceLoader.Root = null!; BTWorkspace.FilePath = "Assets/Res/BehaviourTrees"; }
        Assert.Equal(BTStatus.Success, agent.TickTree());
        Assert.Equal(Mood.Angry, agent.Mood);
        Assert.Equal(new[] { "Attack" }, agent.Calls);

        // HasTarget compares with HeldSlot, so this change alters its answer for the tree. The
        // walk only has to turn up in one of the 20 ticks.
        agent.HeldSlot = Slot.SoundSource;
        for (int i = 0; i < 20; i++) agent.TickTree();
        Assert.Contains("Walk 1000 Walk_Slow 1|2|3", agent.Calls);
    }

    /// <summary>
    /// Count('a') stands before the running child, so its total tells resuming from restarting: it
    /// stays at 1 over three ticks. The fourth tick begins a new run and makes it 2.
    /// </summary>
    [Fact]
    public void Sequence_resumes_at_its_running_child()
    {
        var a = Agent("<Sequence><Action call=\"Count('a')\"/><Action call=\"RunFor(3)\"/><Action call=\"Count('b')\"/></Sequence>");
        Assert.Equal(BTStatus.Running, a.TickTree());
        Assert.Equal(BTStatus.Running, a.TickTree());
        Assert.Equal(BTStatus.Success, a.TickTree());
        Assert.Equal(1, a.Counts["a"]);
        Assert.Equal(1, a.Counts["b"]);
        // Finished: the next tick starts over.
        a.TickTree();
        Assert.Equal(2, a.Counts["a"]);
    }

    /// <summary>
    /// Tick one counts 'first', fails on No() and moves on to RunFor(2), which is Running. Tick two
    /// goes straight back to RunFor, so 'first' stays at 1, and its Success ends the selector
    /// before 'never'.
    /// </summary>
    [Fact]
    public void Selector_resumes_at_its_running_child_and_stops_at_success()
    {
        var a = Agent("<Selector><Sequence><Action call=\"Count('first')\"/><Condition expr=\"No()\"/></Sequence>" +
                      "<Action call=\"RunFor(2)\"/><Action call=\"Count('never')\"/></Selector>");
        Assert.Equal(BTStatus.Running, a.TickTree());
        Assert.Equal(BTStatus.Success, a.TickTree());
        Assert.Equal(1, a.Counts["first"]);
        Assert.False(a.Counts.ContainsKey("never"));
    }

    /// <summary>
    /// RunFor(5) is still Running after one tick, so without the reset the second tick would resume
    /// there and leave 'a' at 1.
    /// </summary>
    [Fact]
    public void Reset_starts_the_tree_again_from_its_root()
    {
        var a = Agent("<Sequence><Action call=\"Count('a')\"/><Action call=\"RunFor(5)\"/></Sequence>");
        a.TickTree();
        a.ResetTree();
        a.TickTree();
        Assert.Equal(2, a.Counts["a"]);
    }

    [Fact]
    public void Loop_runs_its_child_count_times_or_for_ever()
    {
        // The loop runs its child once per tick and reports Running until the last round, so a
        // count of 3 takes three ticks although the child succeeds at once.
        var a = Agent("<Loop count=\"3\"><Action call=\"Count('x')\"/></Loop>");
        Assert.Equal(BTStatus.Running, a.TickTree());
        Assert.Equal(BTStatus.Running, a.TickTree());
        Assert.Equal(BTStatus.Success, a.TickTree());
        Assert.Equal(3, a.Counts["x"]);

        // RunFor(2) alternates between Running and Success, so the loop has to hide about 25
        // finished rounds behind its own Running.
        var b = Agent("<Loop count=\"-1\"><Action call=\"RunFor(2)\"/></Loop>");
        for (int i = 0; i < 50; i++) Assert.Equal(BTStatus.Running, b.TickTree());
    }

    [Fact]
    public void Wait_counts_workspace_time()
    {
        // Workspace time is in seconds and the attribute in milliseconds. The wait starts with the
        // tick at 10.0, so 10.499 is 499 ms and too early, while 10.5 is exactly 500 ms and
        // enough. The sequence goes on to Count within that same tick.
        var a = Agent("<Sequence><Wait ms=\"500\"/><Action call=\"Count('after')\"/></Sequence>");
        BTWorkspace.SetTime(10.0);
        Assert.Equal(BTStatus.Running, a.TickTree());
        BTWorkspace.SetTime(10.499);
        Assert.Equal(BTStatus.Running, a.TickTree());
        BTWorkspace.SetTime(10.5);
        Assert.Equal(BTStatus.Success, a.TickTree());
        Assert.Equal(1, a.Counts["after"]);
    }

    [Fact]
    public void Weighted_random_follows_weights_and_replays_with_the_same_seed()
    {
        // Weights 1, 3 and 0 add up to 4, so 'a' should get a quarter of 4000 ticks, about 1000,
        // and 'b' about 3000. The standard deviation is roughly 27, which makes the margin of 150
        // more than five times that. A weight of 0 is not picked at all.
        var a = Agent("<RandomSelector><Action weight=\"1\" call=\"Count('a')\"/><Action weight=\"3\" call=\"Count('b')\"/>" +
                      "<Action weight=\"0\" call=\"Count('never')\"/></RandomSelector>");
        var picks = new List<bool>();
        BTWorkspace.SetSeed(42);
        for (int i = 0; i < 4000; i++)
        {
            // The pick is read from the counter: if 'a' grew during the tick, it was chosen. The
            // default is needed because the key is absent until the first such pick.
            int before = a.Counts.GetValueOrDefault("a");
            a.TickTree();
            picks.Add(a.Counts.GetValueOrDefault("a") > before);
        }
        Assert.InRange(a.Counts["a"], 850, 1150);
        Assert.InRange(a.Counts["b"], 2850, 3150);
        Assert.False(a.Counts.ContainsKey("never"));

        // Setting the same seed again has to bring back the same start of the series, so the first
        // 100 picks are compared with the recorded ones.
        BTWorkspace.SetSeed(42);
        for (int i = 0; i < 100; i++)
        {
            int before = a.Counts["a"];
            a.TickTree();
            Assert.Equal(picks[i], a.Counts["a"] > before);
        }
    }

    /// <summary>
    /// Operators come as symbols or as words; a literal less-than sign has to be escaped inside an
    /// XML attribute, hence the &amp;lt;= case. Quotes around a plain string constant are optional.
    /// Lists can be written in brackets or as quoted text: Sum('4,5', 1) is 4 + 5 + 1 = 10.
    /// Half($Range) is 2.5 / 2 = 1.25.
    /// </summary>
    [Theory]
    [InlineData("Hp", "==", "100", true)]
    [InlineData("Hp", "lt", "100", false)]
    [InlineData("Hp", "ge", "100", true)]
    [InlineData("Range", ">", "2.4", true)]
    [InlineData("Range", "&lt;=", "2.5", true)]
    [InlineData("Range", "!=", "2.5", false)]
    [InlineData("CurTarget", "==", "None", true)]
    [InlineData("CurTarget", "ne", "CtrlHero", true)]
    [InlineData("IsCD", "==", "true", true)]
    [InlineData("Label", "==", "'guard'", true)]
    [InlineData("Label", "!=", "guard", false)]
    [InlineData("DistanceToTarget()", "lt", "Range", true)]
    [InlineData("Half($Range)", "==", "1.25", true)]
    [InlineData("Sum([1,2,3])", "==", "6", true)]
    [InlineData("Sum('4,5', 1)", "==", "10", true)]
    [InlineData("Near(1)", "==", "true", true)] // left-out struct and enum arguments take their defaults
    public void Conditions_compare_properties_and_results_with_constants(string left, string op, string right, bool expected)
    {
        var a = Agent($"<Condition left=\"{left}\" op=\"{op}\" right=\"{right}\"/>");
        Assert.Equal(expected ? BTStatus.Success : BTStatus.Failure, a.TickTree());
    }

    [Fact]
    public void Actions_map_results_and_assignments_write_properties()
    {
        // A void call such as Attack() lets the sequence go on just as true does, while No() ends
        // it before Count. Hp is written twice, first 5 and then 20 + 22 = 42, so the final value
        // shows that the call's result was stored. ListAdd changes the agent's own list, which the
        // two conditions after it and the test both see.
        var a = Agent("<Sequence><Action call=\"Attack()\"/><Action call=\"Yes()\"/>" +
                      "<Assign property=\"Hp\" value=\"5\"/><Assign property=\"Mood\" value=\"Angry\"/>" +
                      "<Assign property=\"Stored\" value=\"DistanceToTarget()\"/><Assign property=\"Hp\" value=\"Sum([20,22])\"/>" +
                      "<Action call=\"Note($CurTarget)\"/><Action call=\"ListAdd($Seen, 7)\"/>" +
                      "<Condition left=\"ListLength($Seen)\" op=\"==\" right=\"1\"/><Condition expr=\"ListContains($Seen, 7)\"/>" +
                      "<Action call=\"No()\"/><Action call=\"Count('unreached')\"/></Sequence>");
        Assert.Equal(BTStatus.Failure, a.TickTree());
        Assert.Equal(42, a.Hp);
        Assert.Equal(Mood.Angry, a.Mood);
        Assert.Equal(2f, a.Stored);
        Assert.Equal(new[] { "Attack", "Note None" }, a.Calls);
        Assert.Equal(new[] { 7 }, a.Seen);
        Assert.False(a.Counts.ContainsKey("unreached"));
    }

    /// <summary>
    /// Running passes through AlwaysSuccess unchanged; turning it into Success would cut the child
    /// off halfway. AlwaysFailure may be empty, and a loop with count 0 succeeds even though its
    /// only child fails.
    /// </summary>
    [Theory]
    [InlineData("<Not><Condition expr=\"Yes()\"/></Not>", BTStatus.Failure)]
    [InlineData("<Not><Action call=\"Fail()\"/></Not>", BTStatus.Success)]
    [InlineData("<AlwaysSuccess><Action call=\"Fail()\"/></AlwaysSuccess>", BTStatus.Success)]
    [InlineData("<AlwaysFailure><Condition expr=\"IsCD\"/></AlwaysFailure>", BTStatus.Failure)]
    [InlineData("<AlwaysFailure/>", BTStatus.Failure)]
    [InlineData("<AlwaysSuccess><Action call=\"RunFor(2)\"/></AlwaysSuccess>", BTStatus.Running)]
    [InlineData("<Loop count=\"0\"><Action call=\"Fail()\"/></Loop>", BTStatus.Success)]
    public void Decorators(string tree, BTStatus expected)
    {
        var a = Agent(tree);
        Assert.Equal(expected, a.TickTree());
    }

    /// <summary>
    /// The first value is a whole document, root included, because the root itself is among the
    /// things tested; the second is a part of the expected message. The number cases sit at the
    /// edge of the types: 3e38 fits a float but two of them exceed its maximum of about 3.4e38,
    /// 1e39 is too large for a float, and 1e400 for a double.
    /// </summary>
    [Theory]
    [InlineData("<Tree><Action call=\"Fly()\"/></Tree>", "unknown method 'Fly'")]
    [InlineData("<Tree><Action call=\"Count(1, 2)\"/></Tree>", "takes 1 argument")]
    [InlineData("<Tree><Action call=\"RunFor('soon')\"/></Tree>", "is not a Int32")]
    [InlineData("<Tree><Action call=\"Note(Sideways)\"/></Tree>", "is not a Slot name")]
    [InlineData("<Tree><Condition left=\"Hp\" op=\"lt\" right=\"many\"/></Tree>", "is not a Int32")]
    [InlineData("<Tree><Condition left=\"Half(Range)\" op=\"gt\" right=\"1\"/></Tree>", "'Range' is not a Single")] // properties in arguments take a $
    [InlineData("<Tree><Condition expr=\"Speed\"/></Tree>", "unknown property 'Speed'")]
    [InlineData("<Tree><Condition left=\"Label\" op=\"lt\" right=\"a\"/></Tree>", "needs numbers")]
    [InlineData("<Tree><Assign property=\"Hp\" value=\"Label\"/></Tree>", "does not fit")]
    [InlineData("<Tree><Parallel><Action call=\"Yes()\"/></Parallel></Tree>", "unknown node <Parallel>")]
    [InlineData("<Tree><Sequence><Action call=\"Yes()\" wieght=\"2\"/></Sequence></Tree>", "unknown attribute 'wieght'")]
    [InlineData("<Tree><Loop><Action call=\"Yes()\"/></Loop></Tree>", "needs the attribute 'count'")]
    [InlineData("<Tree><Wait ms=\"-1\"/></Tree>", "ms '-1'")]
    [InlineData("<Tree><Sequence><Action call=\"Yes()\"></Sequence></Tree>", "not well-formed XML")]
    [InlineData("<Root><Action call=\"Yes()\"/></Root>", "root element must be <Tree>")]
    [InlineData("<Tree/>", "exactly one node")]
    [InlineData("<Tree><RandomSelector><Action weight=\"Infinity\" call=\"Yes()\"/></RandomSelector></Tree>", "weight 'Infinity'")]
    [InlineData("<Tree><RandomSelector><Action weight=\"NaN\" call=\"Yes()\"/></RandomSelector></Tree>", "weight 'NaN'")]
    [InlineData("<Tree><RandomSelector><Action weight=\"3e38\" call=\"Yes()\"/><Wait weight=\"3e38\" ms=\"1\"/></RandomSelector></Tree>", "add up")]
    [InlineData("<Tree><Wait ms=\"1e400\"/></Tree>", "ms '1e400'")]
    [InlineData("<Tree><Wait ms=\"NaN\"/></Tree>", "ms 'NaN'")]
    [InlineData("<Tree><Condition left=\"Range\" op=\"lt\" right=\"Infinity\"/></Tree>", "'Infinity' is not a finite number")]
    [InlineData("<Tree><Condition left=\"Half(1e39)\" op=\"gt\" right=\"1\"/></Tree>", "argument 1 of 'Half': '1e39' is not a finite number")]
    [InlineData("<!DOCTYPE Tree [<!ENTITY a \"aaaaaaaaaa\">]><Tree><Action call=\"Count('&a;')\"/></Tree>", "XML")]
    [MemberData(nameof(GeneratedBadTrees))]
    public void Bad_trees_log_the_file_and_node_and_leave_no_tree(string text, string message)
    {
        // Agent comes first because it clears s_Texts; the bad text would be lost if it were
        // stored before.
        var a = Agent();
        s_Texts["Bad"] = text;
        using var errors = new Errors();
        Assert.False(a.LoadTree("Bad"));
        Assert.False(a.SetCurrentTree("Bad"));
        Assert.False(a.HasTree);
        // An agent without a tree can still be ticked and reports Failure.
        Assert.Equal(BTStatus.Failure, a.TickTree());
        Assert.NotEmpty(errors);
        Assert.Contains("'Bad.xml'", errors[0]);
        Assert.Contains(message, errors[0]);
        // Malformed XML and over-long text are exempt from this check; for the other cases the
        // message has to say where in the text the node stands. The exemption goes by the expected
        // message, so a new case containing "XML" or "characters" skips the check too.
        if (!message.Contains("XML") && !message.Contains("characters")) Assert.Contains("line", errors[0]);
    }

    /// <summary>
    /// Builds the texts whose size depends on the loader's limits, which is too much for inline
    /// data. Using the loader's own constants keeps the cases valid when a limit changes.
    /// </summary>
    public static TheoryData<string, string> GeneratedBadTrees()
    {
        // Leaves its elements open and ends inside an unfinished comment. A loader that read to
        // the end would report malformed XML, so getting the limit message proves that it stopped
        // early. In the node case the added Sequence brings the total to MaxNodes + 1.
        static string Open(int count, string element) => "<Tree>" + string.Concat(Enumerable.Repeat(element, count)) + "<!-- cut";
        // Makes well-formed text with depth Not elements and one leaf inside, so the deepest node
        // is at level depth + 1.
        static string Nest(int depth) => "<Tree>" + string.Concat(Enumerable.Repeat("<Not>", depth)) + "<Action call=\"Yes()\"/>"
                                         + string.Concat(Enumerable.Repeat("</Not>", depth)) + "</Tree>";
        return new TheoryData<string, string>
        {
            { Nest(10_000), $"nested deeper than {BTTreeLoader.MaxDepth}" },
            { Nest(BTTreeLoader.MaxDepth), $"nested deeper than {BTTreeLoader.MaxDepth}" }, // the leaf is one level further
            // Far past the limits and broken at the end: refused for the limit, so reading stopped there.
            { Open(100_000, "<Not>"), $"nested deeper than {BTTreeLoader.MaxDepth}" },
            { Open(BTTreeLoader.MaxNodes, "<Action call=\"Yes()\"/>").Replace("<Tree>", "<Tree><Sequence>"), $"more than {BTTreeLoader.MaxNodes} nodes" },
            { "<Tree><Action call=\"Yes()\"/><!--" + new string('x', BTTreeLoader.MaxChars) + "--></Tree>", $"characters, longer than {BTTreeLoader.MaxChars}" },
        };
    }

    [Fact]
    public void Nesting_up_to_the_limit_loads_and_ticks()
    {
        // One level is left for the leaf: MaxDepth - 1 Not elements plus the action reach exactly
        // MaxDepth.
        int depth = BTTreeLoader.MaxDepth - 1;
        var a = Agent(string.Concat(Enumerable.Repeat("<Not>", depth)) + "<Action call=\"Yes()\"/>" + string.Concat(Enumerable.Repeat("</Not>", depth)));
        // Yes() succeeds and each Not flips the result, so an even number of them gives Success
        // and an odd number Failure.
        Assert.Equal(depth % 2 == 0 ? BTStatus.Success : BTStatus.Failure, a.TickTree());
    }

    [Fact]
    public void A_failed_load_keeps_the_previous_tree_and_a_missing_one_is_logged()
    {
        var a = Agent("<Action call=\"Attack()\"/>");
        // Created after the good tree has loaded, so Single() sees just the one line about the
        // missing tree.
        using var errors = new Errors();
        Assert.False(a.SetCurrentTree("Missing"));
        Assert.Contains("'Missing.xml' not found", errors.Single());
        Assert.Equal("T", a.CurrentTreeName);
        Assert.Equal(BTStatus.Success, a.TickTree());
    }

    /// <summary>
    /// The exception must not leave TickTree; it becomes Failure and a log line naming the tree
    /// file. The second tick counts 'a' again, which shows that the sequence restarted and did not
    /// resume at the throwing call.
    /// </summary>
    [Fact]
    public void A_throwing_operation_fails_the_tick_with_a_log_line()
    {
        var a = Agent("<Sequence><Action call=\"Count('a')\"/><Action call=\"Boom()\"/></Sequence>");
        using var errors = new Errors();
        Assert.Equal(BTStatus.Failure, a.TickTree());
        Assert.Contains("'T.xml'", errors.Single());
        Assert.Equal(BTStatus.Failure, a.TickTree());
        Assert.Equal(2, a.Counts["a"]);
    }

    [Fact]
    public void Offered_members_include_the_base_operations()
    {
        // Registration returns false for a type that is no agent, such as string, and does not
        // throw.
        Assert.True(BTWorkspace.RegisterAgentType(typeof(TestAgent)));
        Assert.False(BTWorkspace.RegisterAgentType(typeof(string)));
        var methods = BTWorkspace.MethodsOf(typeof(TestAgent));
        // Of these names only RunFor is declared in TestAgent; the rest have to come from its base
        // class.
        foreach (var m in new[] { "RunFor", "LogMessage", "ListAdd", "ListClear", "ListContains", "ListLength", "ListRemove" })
            Assert.Contains(m, methods);
        Assert.Contains("Mood", BTWorkspace.PropertiesOf(typeof(TestAgent)));
        // Calls is public but carries no [BTProperty], so being public is not enough to be
        // offered.
        Assert.DoesNotContain("Calls", BTWorkspace.PropertiesOf(typeof(TestAgent)));
    }

    [Fact]
    public void Ticks_allocate_nothing()
    {
        // Distance is 2, so the first branch fails on its condition and the second assigns 1.25,
        // compares the slot and waits. That takes a tick through a failed branch, a method call
        // with an argument, an enum comparison and a running node.
        var a = Agent("<Selector><Sequence><Condition left=\"DistanceToTarget()\" op=\"lt\" right=\"1\"/><Action call=\"Attack()\"/></Sequence>" +
                      "<Sequence><Assign property=\"Stored\" value=\"Half($Range)\"/><Condition left=\"CurTarget\" op=\"==\" right=\"None\"/>" +
                      "<Wait ms=\"100\"/></Sequence></Selector>");
        // Warm-up, so that one-time costs of the first ticks fall before the measurement.
        for (int i = 0; i < 10; i++) a.TickTree();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps of 50 ms against a wait of 100 ms make the tree finish and start again many times,
        // so both paths are measured.
        for (int i = 0; i < 1000; i++) { BTWorkspace.SetTime(i * 0.05); a.TickTree(); }
        // One object of 24 bytes per tick would already come to 24,000 bytes, so the limit of 512
        // leaves room for a stray allocation but not for a repeated one.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 512);
    }
}
