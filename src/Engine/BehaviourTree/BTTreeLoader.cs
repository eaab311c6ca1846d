/*
 Behaviour-tree files: Assets/Res/BehaviourTrees/<Ainame>.xml, one tree per file.

 <Tree>                                   root; holds exactly one node
   <Selector>                             ticks children in order until one succeeds
     <Sequence>                           ticks children in order until one fails
       <Condition expr="CheckTarget()"/>                          a bool method or property
       <Condition left="DistanceToTarget()" op="lt" right="3.5"/> a comparison
       <Action call="AttackOnce()"/>
     </Sequence>
     <RandomSelector>                     picks one child by weight (default 1) when entered
       <Action weight="3" call="RandomMove(1000, 3000, 'Walk', 0.8, 1.2)"/>
       <Wait weight="1" ms="500"/>
     </RandomSelector>
   </Selector>
 </Tree>

 Nodes
   Sequence, Selector        one or more children; a running child is resumed at the next tick
                             (earlier children are not asked again until the node ends).
   RandomSelector            one or more children, each with weight="w" (w ≥ 0); answers with the picked child.
   Condition                 expr="<bool operand>", or left="<operand>" op="<op>" right="<operand or constant>";
                             op is one of == != < <= > >= (or eq ne lt le gt ge, which need no escaping).
                             Numbers and enums compare by value; bools and strings only by == and !=.
   Action                    call="Method(args)": a BTStatus result passes through, a bool gives success or
                             failure, anything else (void included) gives success.
   Assign                    property="Name" value="<operand or constant>": writes the property, then success.
   Not                       one child; swaps success and failure.
   AlwaysSuccess, AlwaysFailure
                             no child: that result; one child: that result once the child has finished.
   Loop                      count="n" (−1 for ever) and one child; runs the child to an end n times, one run
                             per tick at most, answering running in between, then success.
   Wait                      ms="t": running until t milliseconds of workspace time have passed since entry.
   Every node may carry name="..." as a note for authors.

 Operands
   Method(a, b, ...)         a method the agent type offers with [BTMethod]
   Name or $Name             a property the agent type offers with [BTProperty]
   a constant                typed by the other side of the comparison or by the assigned property

 Arguments (positional, by the method's parameters; trailing parameters with defaults may be left out)
   int, float, ...           1000   -2   0.8
   bool                      true   false
   string                    'Walk' (single quotes), or a bare word
   enum                      the member's name: CtrlHero
   int list (List<int>, int[])  [1,2,3]  or  '1,2,3'
   $Name                     the current value of a property

 An unknown node, attribute, method or property, a wrong argument count or type, a number that is not
 finite, nodes nested deeper than BTTreeLoader.MaxDepth, more nodes than MaxNodes or text longer than MaxChars
 (checked while streaming, before the document is built), a document type declaration, or text that is not
 well-formed XML fails the whole load: one error line names the file and the node (with its line), and
 no tree is made.
*/
using System.Collections;
using System.Globalization;
using System.Text;
using System.Linq.Expressions;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Ashveil.Engine.BehaviourTree;

internal static class BTTreeLoader
{
    /// <summary>
    /// Deepest nesting a tree may have. Ticks walk the tree recursively, so a limit here keeps a damaged or
    /// generated file from overflowing the stack at load or at the first tick; real trees are a few levels deep.
    /// </summary>
    public const int MaxDepth = 256;

    /// <summary>Most nodes a tree may hold; the shipped trees hold a few dozen.</summary>
    public const int MaxNodes = 4096;

    /// <summary>Longest tree text read, in characters; the shipped trees are a few kilobytes.</summary>
    public const int MaxChars = 1 << 20;

    sealed class LoadError : Exception
    {
        public readonly XElement? Element;
        public LoadError(string message, XElement? element) : base(message) { Element = element; }
    }

    sealed class Context
    {
        public required string File;
        public required Type AgentType;
        public required BTTypeInfo Info;
        public required ParameterExpression Agent;
        public required Expression Self;
        public required ParameterExpression Constants;
        public readonly List<object?> LeafConstants = new();
        public int NodeCount;
    }

    // Compiling a leaf costs far more than building it, so leaves of the same form (the same calls and
    // comparisons, whatever their constants) share one delegate; each leaf keeps only its constants.
    static readonly Dictionary<(Type, string), Func<BTAgent, object?[], BTStatus>> s_Compiled = new();

    static readonly Expression s_Success = Expression.Constant(BTStatus.Success);
    static readonly Expression s_Failure = Expression.Constant(BTStatus.Failure);

    public static BTTree? Load(string name, string text, Type agentType)
    {
        string file = name + ".xml";
        XDocument doc;
        // Trees need no document type: refusing one keeps entity expansion out of a damaged or hostile file.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        text ??= string.Empty;
        if (text.Length > MaxChars)
        {
            Log.Error("Behaviour tree '{0}': {1} characters, longer than {2}", file, text.Length, MaxChars);
            return null;
        }
        try
        {
            // Depth and size are checked while streaming, before any of the document is built, so a file
            // nested or grown far past the limits is refused after reading only as far as the limit.
            if (!WithinLimits(file, text, settings)) return null;
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            Log.Error("Behaviour tree '{0}': not well-formed XML at line {1}: {2}", file, e.LineNumber, e.Message);
            return null;
        }
        catch (Exception e)
        {
            Log.Error("Behaviour tree '{0}': the text could not be read as XML: {1}", file, e.Message);
            return null;
        }
        var agent = Expression.Parameter(typeof(BTAgent), "agent");
        var ctx = new Context
        {
            File = file,
            AgentType = agentType,
            Info = BTTypeInfo.For(agentType),
            Agent = agent,
            Self = Expression.Convert(agent, agentType),
            Constants = Expression.Parameter(typeof(object[]), "constants"),
        };
        try
        {
            var root = doc.Root!;
            if (root.Name.LocalName != "Tree") throw new LoadError("the root element must be <Tree>", root);
            CheckAttributes(root, "name");
            var kids = root.Elements().ToList();
            if (kids.Count != 1) throw new LoadError("<Tree> must hold exactly one node", root);
            var top = Build(ctx, kids[0], false, 1);
            return new BTTree { Name = name, Root = top, NodeCount = ctx.NodeCount };
        }
        catch (LoadError e)
        {
            var el = e.Element;
            int line = el is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;
            Log.Error("Behaviour tree '{0}': {1} (node <{2}>, line {3})", file, e.Message, el?.Name.LocalName ?? "?", line);
            return null;
        }
    }

    static bool WithinLimits(string file, string text, XmlReaderSettings settings)
    {
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var info = (IXmlLineInfo)reader;
        int nodes = 0;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            // The root <Tree> is at depth 0, its node at depth 1, as the builder counts.
            string? fault = reader.Depth > MaxDepth ? $"nodes nested deeper than {MaxDepth}"
                : ++nodes > MaxNodes + 1 ? $"more than {MaxNodes} nodes"
                : null;
            if (fault == null) continue;
            Log.Error("Behaviour tree '{0}': {1} (node <{2}>, line {3})", file, fault, reader.LocalName, info.LineNumber);
            return false;
        }
        return true;
    }

    static BTNode Build(Context ctx, XElement el, bool weighted, int depth)
    {
        if (depth > MaxDepth) throw new LoadError($"nodes nested deeper than {MaxDepth}", el);
        try { return BuildNode(ctx, el, weighted, depth); }
        catch (LoadError) { throw; }
        catch (Exception e)
        {
            // Anything the reflection or expression layers throw is still a fault of this node's text.
            throw new LoadError(e.Message, el);
        }
    }

    static BTNode BuildNode(Context ctx, XElement el, bool weighted, int depth)
    {
        var kind = el.Name.LocalName;
        var kids = el.Elements().ToList();
        BTNode node;
        switch (kind)
        {
            case "Sequence":
            case "Selector":
                CheckAttributes(el, weighted);
                if (kids.Count == 0) throw new LoadError("needs at least one child", el);
                node = kind == "Sequence" ? new BTSequence() : new BTSelector();
                node.Children = BuildChildren(ctx, kids, false, depth);
                break;
            case "RandomSelector":
            {
                CheckAttributes(el, weighted);
                if (kids.Count == 0) throw new LoadError("needs at least one child", el);
                var r = new BTRandomSelector { Weights = new float[kids.Count] };
                for (int i = 0; i < kids.Count; i++)
                {
                    var w = kids[i].Attribute("weight");
                    float weight = 1f;
                    if (w != null && (!float.TryParse(w.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out weight) || !(weight >= 0f) || !float.IsFinite(weight)))
                        throw new LoadError($"weight '{w.Value}' is not a finite number of zero or more", kids[i]);
                    r.Weights[i] = weight;
                    r.Total += weight;
                }
                if (!float.IsFinite(r.Total)) throw new LoadError("the weights add up to more than a number can hold", el);
                if (r.Total <= 0f) throw new LoadError("all weights are zero", el);
                r.Children = BuildChildren(ctx, kids, true, depth);
                node = r;
                break;
            }
            case "Not":
                CheckAttributes(el, weighted);
                if (kids.Count != 1) throw new LoadError("needs exactly one child", el);
                node = new BTNot { Children = BuildChildren(ctx, kids, false, depth) };
                break;
            case "AlwaysSuccess":
            case "AlwaysFailure":
                CheckAttributes(el, weighted);
                if (kids.Count > 1) throw new LoadError("takes at most one child", el);
                node = new BTForce { Result = kind == "AlwaysSuccess" ? BTStatus.Success : BTStatus.Failure, Children = BuildChildren(ctx, kids, false, depth) };
                break;
            case "Loop":
            {
                CheckAttributes(el, weighted, "count");
                if (kids.Count != 1) throw new LoadError("needs exactly one child", el);
                var text = Required(el, "count");
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < -1)
                    throw new LoadError($"count '{text}' must be a whole number, or -1 for ever", el);
                node = new BTLoop { Count = count, Children = BuildChildren(ctx, kids, false, depth) };
                break;
            }
            case "Wait":
            {
                CheckAttributes(el, weighted, "ms");
                NoChildren(el, kids);
                var text = Required(el, "ms");
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) || !(ms >= 0) || !double.IsFinite(ms))
                    throw new LoadError($"ms '{text}' must be a finite number of zero or more", el);
                node = new BTWait { Milliseconds = ms };
                break;
            }
            case "Condition":
                CheckAttributes(el, weighted, "expr", "left", "op", "right");
                NoChildren(el, kids);
                node = Leaf(ctx, BuildCondition(ctx, el));
                break;
            case "Action":
                CheckAttributes(el, weighted, "call");
                NoChildren(el, kids);
                node = Leaf(ctx, BuildAction(ctx, el));
                break;
            case "Assign":
                CheckAttributes(el, weighted, "property", "value");
                NoChildren(el, kids);
                node = Leaf(ctx, BuildAssign(ctx, el));
                break;
            default:
                throw new LoadError($"unknown node <{kind}>", el);
        }
        node.Index = ctx.NodeCount++;
        return node;
    }

    static BTNode[] BuildChildren(Context ctx, List<XElement> kids, bool weighted, int depth)
    {
        var nodes = new BTNode[kids.Count];
        for (int i = 0; i < kids.Count; i++) nodes[i] = Build(ctx, kids[i], weighted, depth + 1);
        return nodes;
    }

    static void CheckAttributes(XElement el, bool weighted, params string[] allowed)
    {
        foreach (var a in el.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            string n = a.Name.LocalName;
            if (n == "name" || weighted && n == "weight" || Array.IndexOf(allowed, n) >= 0) continue;
            throw new LoadError($"unknown attribute '{n}'", el);
        }
    }

    static void CheckAttributes(XElement el, params string[] allowed) => CheckAttributes(el, false, allowed);

    static void NoChildren(XElement el, List<XElement> kids)
    {
        if (kids.Count > 0) throw new LoadError("takes no child nodes", el);
    }

    static string Required(XElement el, string attr)
        => el.Attribute(attr)?.Value ?? throw new LoadError($"needs the attribute '{attr}'", el);

    /// <summary>A leaf over <paramref name="body"/>, whose constants were gathered in the context while it was built.</summary>
    static BTLeaf Leaf(Context ctx, Expression body)
    {
        var constants = ctx.LeafConstants.ToArray();
        ctx.LeafConstants.Clear();
        // Constants are read from the leaf's own array, so the form of the body is the same for every leaf of this form.
        var key = (ctx.AgentType, LeafForm.Of(body));
        Func<BTAgent, object?[], BTStatus>? run;
        lock (s_Compiled)
        {
            if (!s_Compiled.TryGetValue(key, out run))
                s_Compiled[key] = run = Expression.Lambda<Func<BTAgent, object?[], BTStatus>>(body, ctx.Agent, ctx.Constants).Compile();
        }
        return new BTLeaf { Run = run, Constants = constants };
    }

    /// <summary>Writes an expression's form: its node kinds, types and members, and the few constants the loader itself puts in.</summary>
    sealed class LeafForm : ExpressionVisitor
    {
        readonly StringBuilder m_Text = new();

        public static string Of(Expression e)
        {
            var f = new LeafForm();
            f.Visit(e);
            return f.m_Text.ToString();
        }

        static nint Handle(MemberInfo m) => m switch
        {
            MethodBase mb => mb.MethodHandle.Value,
            FieldInfo f => f.FieldHandle.Value,
            PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.MethodHandle.Value,
            _ => m.DeclaringType!.TypeHandle.Value ^ m.MetadataToken,
        };

        public override Expression? Visit(Expression? node)
        {
            if (node == null) { m_Text.Append('~'); return null; }
            // Runtime handles name types and members uniquely in the process without building their names.
            m_Text.Append('(').Append((int)node.NodeType).Append(' ').Append(node.Type.TypeHandle.Value);
            MemberInfo? member = node switch
            {
                MethodCallExpression c => c.Method,
                MemberExpression m => m.Member,
                UnaryExpression u => u.Method,
                BinaryExpression b => b.Method,
                _ => null,
            };
            if (member != null) m_Text.Append(' ').Append(Handle(member));
            if (node is ConstantExpression k) m_Text.Append(" =").Append(k.Value);
            if (node is ParameterExpression p) m_Text.Append(" $").Append(p.Name);
            var result = base.Visit(node);
            m_Text.Append(')');
            return result;
        }
    }

    /// <summary>A constant of the leaf being built, read from its array when it runs (unboxing allocates nothing).</summary>
    static Expression Constant(Context ctx, object? value, Type type)
    {
        if (value == null && type.IsValueType && Nullable.GetUnderlyingType(type) == null) return Expression.Default(type);
        ctx.LeafConstants.Add(value);
        var slot = Expression.ArrayIndex(ctx.Constants, Expression.Constant(ctx.LeafConstants.Count - 1));
        return Expression.Convert(slot, type);
    }

    /// <summary>The value a left-out parameter takes: its declared default, in the parameter's own type.</summary>
    static object? DefaultArgument(ParameterInfo p)
    {
        var t = p.ParameterType;
        object? v = p.DefaultValue;
        if (v == null || v == DBNull.Value || v == Type.Missing) return null; // "= default" of a struct, or no usable value
        var bare = Nullable.GetUnderlyingType(t) ?? t;
        if (bare.IsEnum && v.GetType() != bare) return Enum.ToObject(bare, v);
        if (!t.IsInstanceOfType(v) && v is IConvertible) return System.Convert.ChangeType(v, bare, CultureInfo.InvariantCulture);
        return v;
    }

    // ---- leaves ----

    static Expression BuildCondition(Context ctx, XElement el)
    {
        var expr = el.Attribute("expr");
        Expression test;
        if (expr != null)
        {
            if (el.Attribute("left") != null || el.Attribute("op") != null || el.Attribute("right") != null)
                throw new LoadError("use either expr or left/op/right", el);
            test = Operand(ctx, el, expr.Value, null);
            if (test.Type != typeof(bool)) throw new LoadError($"'{expr.Value}' is not a bool", el);
        }
        else
        {
            var leftText = Required(el, "left");
            var left = Operand(ctx, el, leftText, null);
            var op = Required(el, "op");
            var right = Operand(ctx, el, Required(el, "right"), left.Type);
            test = Compare(el, left, op, right);
        }
        return Expression.Condition(test, s_Success, s_Failure);
    }

    static Expression Compare(XElement el, Expression left, string op, Expression right)
    {
        bool numeric = IsNumeric(left.Type) && IsNumeric(right.Type);
        if (numeric) { left = ToDouble(left); right = ToDouble(right); }
        else if (left.Type != right.Type || (left.Type != typeof(bool) && left.Type != typeof(string)))
            throw new LoadError($"cannot compare {left.Type.Name} with {right.Type.Name}", el);
        switch (op.Trim())
        {
            case "==": case "eq": return Expression.Equal(left, right);
            case "!=": case "ne": return Expression.NotEqual(left, right);
        }
        if (!numeric) throw new LoadError($"'{op}' needs numbers", el);
        return op.Trim() switch
        {
            "<" or "lt" => Expression.LessThan(left, right),
            "<=" or "le" => Expression.LessThanOrEqual(left, right),
            ">" or "gt" => Expression.GreaterThan(left, right),
            ">=" or "ge" => Expression.GreaterThanOrEqual(left, right),
            _ => throw new LoadError($"unknown comparison '{op}'", el),
        };
    }

    static Expression BuildAction(Context ctx, XElement el)
    {
        var text = Required(el, "call");
        if (!SplitCall(text, out _, out _)) throw new LoadError($"'{text}' is not a call like Name(...)", el);
        var call = Operand(ctx, el, text, null);
        if (call.Type == typeof(BTStatus)) return call;
        if (call.Type == typeof(bool)) return Expression.Condition(call, s_Success, s_Failure);
        return Expression.Block(call, s_Success);
    }

    static Expression BuildAssign(Context ctx, XElement el)
    {
        var name = Required(el, "property");
        var member = Property(ctx, el, name.TrimStart('$'));
        if (!BTTypeInfo.CanWrite(member)) throw new LoadError($"property '{name}' cannot be written", el);
        var type = BTTypeInfo.MemberType(member);
        var value = Convert(el, Operand(ctx, el, Required(el, "value"), type), type);
        var target = Expression.MakeMemberAccess(BTTypeInfo.IsStatic(member) ? null : ctx.Self, member);
        return Expression.Block(Expression.Assign(target, value), s_Success);
    }

    // ---- operands ----

    /// <summary>A call, a property, or (when <paramref name="constantType"/> is given) a constant of that type.</summary>
    static Expression Operand(Context ctx, XElement el, string text, Type? constantType)
    {
        text = text.Trim();
        if (SplitCall(text, out var method, out var args)) return Call(ctx, el, method, args);
        if (text.StartsWith('$')) return ReadProperty(ctx, el, text[1..]);
        if (IsIdentifier(text) && ctx.Info.Properties.ContainsKey(text)) return ReadProperty(ctx, el, text);
        if (constantType == null)
            throw new LoadError(IsIdentifier(text) ? $"unknown property '{text}'" : $"'{text}' is not a call or a property", el);
        return Constant(ctx, ParseConstant(el, text, constantType), constantType);
    }

    static MemberInfo Property(Context ctx, XElement el, string name)
        => ctx.Info.Properties.TryGetValue(name, out var m) ? m : throw new LoadError($"unknown property '{name}' on {ctx.AgentType.Name}", el);

    static Expression ReadProperty(Context ctx, XElement el, string name)
    {
        var m = Property(ctx, el, name);
        if (!BTTypeInfo.CanRead(m)) throw new LoadError($"property '{name}' cannot be read", el);
        return Expression.MakeMemberAccess(BTTypeInfo.IsStatic(m) ? null : ctx.Self, m);
    }

    static Expression Call(Context ctx, XElement el, string name, List<string> args)
    {
        if (!ctx.Info.Methods.TryGetValue(name, out var mi)) throw new LoadError($"unknown method '{name}' on {ctx.AgentType.Name}", el);
        var ps = mi.GetParameters();
        int required = ps.Count(p => !p.HasDefaultValue);
        if (args.Count > ps.Length || args.Count < required)
            throw new LoadError(required == ps.Length
                ? $"'{name}' takes {ps.Length} argument(s), not {args.Count}"
                : $"'{name}' takes {required} to {ps.Length} arguments, not {args.Count}", el);
        var exprs = new Expression[ps.Length];
        Type? lastListElement = null;
        for (int i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            if (pt.IsByRef) throw new LoadError($"'{name}' has a ref or out parameter and cannot be called from a tree", el);
            if (i >= args.Count) { exprs[i] = Constant(ctx, DefaultArgument(ps[i]), pt); continue; }
            string a = args[i].Trim();
            if (a.StartsWith('$'))
            {
                var p = ReadProperty(ctx, el, a[1..]);
                if (pt == typeof(IList) && !typeof(IList).IsAssignableFrom(p.Type))
                    throw new LoadError($"argument {i + 1} of '{name}': property '{a}' is not a list", el);
                if (pt == typeof(IList)) lastListElement = ElementType(p.Type);
                exprs[i] = Convert(el, p, pt, $"argument {i + 1} of '{name}'");
                continue;
            }
            if (pt == typeof(IList)) throw new LoadError($"argument {i + 1} of '{name}' must be a list property ($Name)", el);
            var constType = pt == typeof(object) ? lastListElement ?? typeof(string) : pt;
            object? value;
            try { value = ParseConstant(el, a, constType); }
            catch (LoadError e) { throw new LoadError($"argument {i + 1} of '{name}': {e.Message}", el); }
            exprs[i] = Constant(ctx, value, pt);
        }
        return mi.IsStatic ? Expression.Call(mi, exprs) : Expression.Call(ctx.Self, mi, exprs);
    }

    static Expression Convert(XElement el, Expression e, Type to, string? what = null)
    {
        if (e.Type == to) return e;
        if (to.IsAssignableFrom(e.Type)) return Expression.Convert(e, to);
        if (IsNumeric(e.Type) && !e.Type.IsEnum && IsNumeric(to) && !to.IsEnum) return Expression.Convert(e, to);
        throw new LoadError($"{what ?? "value"}: {e.Type.Name} does not fit {to.Name}", el);
    }

    static Type? ElementType(Type listType)
        => listType.IsArray ? listType.GetElementType() : listType.IsGenericType ? listType.GetGenericArguments()[0] : null;

    static bool IsNumeric(Type t)
        => t.IsEnum || t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
           || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong);

    static Expression ToDouble(Expression e)
    {
        if (e.Type.IsEnum) e = Expression.Convert(e, Enum.GetUnderlyingType(e.Type));
        return e.Type == typeof(double) ? e : Expression.Convert(e, typeof(double));
    }

    // ---- text ----

    static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s) if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>Splits "Name(a, 'b, c', [1,2])" into its name and top-level arguments.</summary>
    static bool SplitCall(string text, out string name, out List<string> args)
    {
        name = string.Empty;
        args = new List<string>();
        text = text.Trim();
        int open = text.IndexOf('(');
        if (open <= 0 || !text.EndsWith(')')) return false;
        name = text[..open].Trim();
        if (!IsIdentifier(name)) return false;
        var inner = text.Substring(open + 1, text.Length - open - 2);
        if (inner.Trim().Length == 0) return true;
        int depth = 0, start = 0;
        char quote = '\0';
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (quote != '\0') { if (c == quote) quote = '\0'; continue; }
            if (c == '\'' || c == '"') quote = c;
            else if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0) { args.Add(inner[start..i]); start = i + 1; }
        }
        args.Add(inner[start..]);
        return true;
    }

    static string Unquote(string s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '\'' && s[^1] == '\'' || s[0] == '"' && s[^1] == '"')) return s[1..^1];
        return s;
    }

    static object? ParseConstant(XElement el, string text, Type type)
    {
        var raw = text.Trim();
        var s = Unquote(raw);
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) return s;
        if (type == typeof(bool))
        {
            if (bool.TryParse(s, out var b)) return b;
        }
        else if (type == typeof(int)) { if (int.TryParse(s, NumberStyles.Integer, inv, out var v)) return v; }
        else if (type == typeof(float))
        {
            if (float.TryParse(s, NumberStyles.Float, inv, out var v))
                return float.IsFinite(v) ? v : throw new LoadError($"'{s}' is not a finite number", el);
        }
        else if (type == typeof(double))
        {
            if (double.TryParse(s, NumberStyles.Float, inv, out var v))
                return double.IsFinite(v) ? v : throw new LoadError($"'{s}' is not a finite number", el);
        }
        else if (type == typeof(long)) { if (long.TryParse(s, NumberStyles.Integer, inv, out var v)) return v; }
        else if (type == typeof(uint)) { if (uint.TryParse(s, NumberStyles.Integer, inv, out var v)) return v; }
        else if (type == typeof(short)) { if (short.TryParse(s, NumberStyles.Integer, inv, out var v)) return v; }
        else if (type == typeof(byte)) { if (byte.TryParse(s, NumberStyles.Integer, inv, out var v)) return v; }
        else if (type.IsEnum)
        {
            if (IsIdentifier(s) && Enum.IsDefined(type, s)) return Enum.Parse(type, s);
        }
        else if (ElementType(type) is Type elem && (type.IsArray || type == typeof(List<>).MakeGenericType(elem)))
        {
            var body = raw.StartsWith('[') && raw.EndsWith(']') ? raw[1..^1] : s;
            var items = new List<object?>();
            if (body.Trim().Length > 0)
                foreach (var part in body.Split(','))
                    items.Add(ParseConstant(el, part, elem));
            if (type.IsArray)
            {
                var arr = Array.CreateInstance(elem, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        else throw new LoadError($"a tree cannot give a value of type {type.Name}", el);
        throw new LoadError($"'{text.Trim()}' is not a {(type.IsEnum ? type.Name + " name" : type.Name)}", el);
    }
}
