/*
 * Turns JSON text into clips, controllers and override controllers, and turns those objects back
 * into JSON text. Each public reader parses the text, checks that the root is an object, and walks
 * it with private helpers. A clip goes through ClipFrom wherever it stands: as a document, in a
 * "clips" list, or inline in a state or an override. The "clips" list is read before the layers or
 * overrides, because those refer to its entries by name. The writers fill a memory stream and
 * share one private WriteClip for the clip body. The static fields hold only reader and writer
 * options, so one call leaves nothing behind for the next.
 */
using System.Text;
using System.Text.Json;

namespace Ashveil.Engine.Animation;

/// <summary>
/// Reads and writes the JSON documents of clips (.anim), controllers (.controller) and override controllers
/// (.overrideController). Text in, objects out: where the text comes from is the caller's business.
/// A damaged document is logged and gives null; a damaged part of one is logged and skipped.
/// <code>
/// clip:       { "name": "Walk", "length": 1, "wrapMode": "Loop" | "Once" | "ClampForever" | "PingPong",
///               "curves": [ { "path": "Root/Hips/LegL", "property": "localEulerAngles.x",
///                             "interpolation": "Linear" | "Hermite" | "Constant",
///                             "keys": [ [t, v], [t, v, inTangent, outTangent], { "t": t, "v": v, "in": a, "out": b } ] },
///                           { "path": "Mask", "type": "Ashveil.GuideTipsMask", "property": "m_MaxR", "keys": [...] },
///                           { "path": "Tip", "property": "activeSelf", "keys": [[0, 0], [0.2, 1]] } ] }
///             properties: localPosition.x|y|z, localEulerAngles.x|y|z (or localRotation.x|y|z), localScale.x|y|z,
///             activeSelf; with "type": a float/int/bool field or property, or "member.x" of a vector or colour.
///             "length" defaults to the last key; Hermite keys without tangents get smooth ones.
/// controller: { "name": "Humanoid", "clips": [ clip, ... ],
///               "layers": [ { "name": "Base", "weight": 1, "mask": ["Root/Hips/Spine"], "defaultState": "Idle",
///                             "states": [ { "name": "Idle", "clip": "Idle" | { clip }, "speed": 1, "loop": true, "length": 0.5 } ],
///                             "transitions": [ { "from": "Skill3" | "*", "to": "Skill3_Loop", "trigger": "Skill3_Combo",
///                                                "exitTime": 1, "offset": 0 } ] } ] }
///             a state's "clip" names a clip of "clips" (or one the resolver finds); "length" alone makes a timed state.
/// override:   { "name": "999_3", "controller": "Humanoid" | "Assets/Res/.../X.controller", "clips": [ clip, ... ],
///               "overrides": { "Fire": "Fire_Rifle" | { clip }, ... } }   (keys are the original clips' names)
/// </code>
/// </summary>
public static class AnimationDocuments
{
    /// <summary>
    /// Comments are skipped rather than refused, and a comma after the last item is accepted. With
    /// the default options either one would raise a JsonException, and Parse would then reject the
    /// whole document.
    /// </summary>
    static readonly JsonDocumentOptions s_Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // ---- reading ----

    public static AnimationClip? ReadClip(string json, string source = "clip")
    {
        // JsonElements are views into this document and become invalid once it is disposed. The
        // result must therefore take strings and numbers out of them and not keep an element.
        using var doc = Parse(json, source);
        if (doc == null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error("Animation document '{0}': a clip must be an object.", source); return null; }
        return ClipFrom(doc.RootElement, source);
    }

    /// <summary>
    /// Reads a controller. A state's "clip" names a clip of the document's "clips" list, or one that
    /// <paramref name="clipResolver"/> finds, or is an inline clip object.
    /// </summary>
    public static AnimatorController? ReadController(string json, Func<string, AnimationClip?>? clipResolver = null, string source = "controller")
    {
        // A null here has already been logged by Parse, so the method just passes it on.
        using var doc = Parse(json, source);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { Log.Error("Animation document '{0}': a controller must be an object.", source); return null; }
        var c = new AnimatorController(Str(root, "name") ?? string.Empty);
        // Must come before the layers: ReadState looks up clip names in the controller and turns
        // to the resolver only for names not found there.
        ReadClips(root, c.clips, source);

        if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
        {
            foreach (var le in layers.EnumerateArray())
            {
                if (le.ValueKind != JsonValueKind.Object) { Log.Warning("Animation document '{0}': a layer is not an object.", source); continue; }
                // The fallback name is built before the layer is added, so it counts from zero: an
                // unnamed first layer becomes "Layer0". Entries skipped above are not counted.
                var layer = c.AddLayer(Str(le, "name") ?? $"Layer{c.layers.Count}");
                layer.defaultWeight = Num(le, "weight", 1f);
                layer.defaultState = Str(le, "defaultState");
                // A mask that is not an array leaves the layer's mask as it was, and entries that
                // are not strings are passed over without a log.
                if (le.TryGetProperty("mask", out var mask) && mask.ValueKind == JsonValueKind.Array)
                    foreach (var m in mask.EnumerateArray()) if (m.ValueKind == JsonValueKind.String) layer.mask.Add(m.GetString()!);
                if (le.TryGetProperty("states", out var states) && states.ValueKind == JsonValueKind.Array)
                    foreach (var se in states.EnumerateArray()) ReadState(se, c, layer, clipResolver, source);
                if (le.TryGetProperty("transitions", out var trs) && trs.ValueKind == JsonValueKind.Array)
                    foreach (var te in trs.EnumerateArray()) ReadTransition(te, layer, source);
                // Runs after the states are read, since it needs the first of them. The count is 1
                // only while the first layer is being read, so a later layer without
                // "defaultState" keeps null.
                if (layer.defaultState == null && layer.states.Count > 0 && c.layers.Count == 1) layer.defaultState = layer.states[0].name;
            }
        }
        return c;
    }

    /// <summary>
    /// Reads an override controller. "controller" names the controller it overrides, found by <paramref name="controllerResolver"/>;
    /// "overrides" maps original clip names to a clip name (of "clips" or the resolver) or an inline clip.
    /// </summary>
    public static AnimatorOverrideController? ReadOverrideController(string json, Func<string, RuntimeAnimatorController?>? controllerResolver,
        Func<string, AnimationClip?>? clipResolver = null, string source = "overrideController")
    {
        using var doc = Parse(json, source);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { Log.Error("Animation document '{0}': an override controller must be an object.", source); return null; }
        RuntimeAnimatorController? baseController = null;
        var baseName = Str(root, "controller");
        // A missing or empty "controller" gives a null base without a log. A name that cannot be
        // resolved is logged as an error, but the overrides are still read and returned on a null
        // base.
        if (!string.IsNullOrEmpty(baseName))
        {
            baseController = controllerResolver?.Invoke(baseName);
            if (baseController == null) Log.Error("Animation document '{0}': controller '{1}' not found.", source, baseName);
        }
        var o = new AnimatorOverrideController(baseController, Str(root, "name") ?? string.Empty);
        // These clips serve only to look up names during this call. One that no override mentions
        // does not reach the result.
        var local = new List<AnimationClip>();
        ReadClips(root, local, source);
        if (root.TryGetProperty("overrides", out var ov) && ov.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in ov.EnumerateObject())
            {
                AnimationClip? clip = null;
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    var n = p.Value.GetString()!;
                    // The document's own clips win over the resolver. Names must match exactly,
                    // including case, and the first of several clips with the same name is taken.
                    clip = local.Find(x => x.name == n) ?? clipResolver?.Invoke(n);
                    if (clip == null) { Log.Warning("Animation document '{0}': override clip '{1}' for '{2}' not found.", source, n, p.Name); continue; }
                }
                else if (p.Value.ValueKind == JsonValueKind.Object) clip = ClipFrom(p.Value, source);
                else if (p.Value.ValueKind == JsonValueKind.Null) continue;
                // A value that is a number, boolean or array leaves the clip null and is dropped
                // here without a log. A JSON null has already skipped the entry above.
                if (clip != null) o[p.Name] = clip;
            }
        }
        return o;
    }

    /// <summary>
    /// Returns null after logging when the text is blank or malformed. Otherwise the caller owns
    /// the document and must dispose it, which the readers do with a using declaration.
    /// </summary>
    static JsonDocument? Parse(string json, string source)
    {
        if (string.IsNullOrWhiteSpace(json)) { Log.Error("Animation document '{0}' is empty.", source); return null; }
        try { return JsonDocument.Parse(json, s_Options); }
        catch (JsonException e)
        {
            Log.Error("Animation document '{0}' cannot be read: {1}", source, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Appends in document order and does not check for repeated names. A missing "clips", or one
    /// that is not an array, adds nothing and is not logged.
    /// </summary>
    static void ReadClips(JsonElement root, List<AnimationClip> into, string source)
    {
        if (!root.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array) return;
        foreach (var ce in clips.EnumerateArray())
        {
            if (ce.ValueKind != JsonValueKind.Object) { Log.Warning("Animation document '{0}': a clip is not an object.", source); continue; }
            var clip = ClipFrom(ce, source);
            if (clip != null) into.Add(clip);
        }
    }

    /// <summary>
    /// Finds the state's clip by name, as an inline object, or from "length" alone, in that order.
    /// A state whose clip is not found is still added, with a null clip, so a bad reference costs
    /// the clip and not the state.
    /// </summary>
    static void ReadState(JsonElement se, AnimatorController c, AnimatorControllerLayer layer, Func<string, AnimationClip?>? resolver, string source)
    {
        if (se.ValueKind != JsonValueKind.Object) { Log.Warning("Animation document '{0}': a state is not an object.", source); return; }
        var name = Str(se, "name");
        if (string.IsNullOrEmpty(name)) { Log.Warning("Animation document '{0}': a state of layer '{1}' has no name.", source, layer.name); return; }
        AnimationClip? clip = null;
        if (se.TryGetProperty("clip", out var ce))
        {
            if (ce.ValueKind == JsonValueKind.String)
            {
                var cn = ce.GetString()!;
                // A clip that comes from the resolver is not added to the controller's list here.
                // WriteController collects such clips from the states instead.
                clip = c.FindClip(cn) ?? resolver?.Invoke(cn);
                if (clip == null) Log.Warning("Animation document '{0}': clip '{1}' of state '{2}' not found.", source, cn, name);
            }
            else if (ce.ValueKind == JsonValueKind.Object)
            {
                clip = ClipFrom(ce, source);
                // The inline clip joins the list only when its name is still free. The state uses
                // its own inline clip either way: with an "Idle" already listed, an inline "Idle"
                // plays in this state while the listed one stays in the list.
                if (clip != null && c.FindClip(clip.name) == null) c.clips.Add(clip);
            }
        }
        // Reached with a null clip also when a named clip was not found, so "length" then acts as
        // a fallback. It is ignored once there is a clip. For example, a state "Wait" with
        // "length": 0.5 gets a clip named "Wait" that lasts 0.5 seconds and has no curves.
        if (clip == null && se.TryGetProperty("length", out var le) && le.ValueKind == JsonValueKind.Number)
        {
            // A timed state without curves (a wait the game measures by its length).
            clip = new AnimationClip(name) { length = MathF.Max(0, le.GetSingle()) };
            c.clips.Add(clip);
        }
        // Keeps three cases apart: true, false, and null for a value that is absent or not a
        // boolean. Null must stay distinct from false, because WriteController writes "loop" only
        // when it has a value.
        bool? loop = se.TryGetProperty("loop", out var lp) && (lp.ValueKind == JsonValueKind.True || lp.ValueKind == JsonValueKind.False) ? lp.GetBoolean() : null;
        layer.AddState(name, clip, Num(se, "speed", 1f), loop);
    }

    /// <summary>
    /// Adds one transition to the layer. State names are not compared with the layer's states, so a
    /// misspelt "from" or "to" is not reported here.
    /// </summary>
    static void ReadTransition(JsonElement te, AnimatorControllerLayer layer, string source)
    {
        if (te.ValueKind != JsonValueKind.Object) return;
        var to = Str(te, "to");
        if (string.IsNullOrEmpty(to)) { Log.Warning("Animation document '{0}': a transition of layer '{1}' has no target.", source, layer.name); return; }
        // A missing "from" becomes "*". NaN marks an exit time that was not given, because 0 is a
        // number a document may state. Num lets only finite numbers through, so NaN can come only
        // from this fallback.
        var tr = new AnimatorTransition
        {
            from = Str(te, "from") ?? "*",
            to = to,
            trigger = Str(te, "trigger"),
            exitTime = Num(te, "exitTime", float.NaN),
            offset = Num(te, "offset", 0f),
        };
        // A transition needs something to set it off. One with only "from" and "to" is logged and
        // dropped; adding a "trigger" is enough to keep it.
        if (tr.trigger == null && !tr.hasExitTime) { Log.Warning("Animation document '{0}': transition {1} → {2} has neither trigger nor exit time.", source, tr.from, to); return; }
        layer.transitions.Add(tr);
    }

    /// <summary>
    /// Builds a clip from an object element; callers check the kind first. Bad parts are left out
    /// one by one, so a clip with a broken curve still comes back with the others.
    /// </summary>
    static AnimationClip? ClipFrom(JsonElement e, string source)
    {
        var clip = new AnimationClip(Str(e, "name") ?? string.Empty);
        // Without "length" the clip works out its length from its last key. A negative number is
        // raised to 0 because the clip takes a negative stored length as "not set": -2 would
        // otherwise bring back the last key's time.
        if (e.TryGetProperty("length", out var len) && len.ValueKind == JsonValueKind.Number) clip.length = MathF.Max(0, len.GetSingle());
        var wm = Str(e, "wrapMode");
        // Any "wrapMode" text takes precedence over "loop", even an unknown one, which is logged
        // and leaves the clip's default of Once. Case does not matter, so "pingpong" is read as
        // PingPong.
        if (wm != null)
        {
            if (Enum.TryParse<WrapMode>(wm, true, out var mode)) clip.wrapMode = mode;
            else Log.Warning("Animation document '{0}': clip '{1}' has unknown wrap mode '{2}'.", source, clip.name, wm);
        }
        else if (e.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True) clip.wrapMode = WrapMode.Loop;

        if (e.TryGetProperty("curves", out var curves) && curves.ValueKind == JsonValueKind.Array)
        {
            foreach (var ce in curves.EnumerateArray())
            {
                if (ce.ValueKind != JsonValueKind.Object) continue;
                var interp = CurveInterpolation.Linear;
                var ip = Str(ce, "interpolation");
                if (ip != null && !Enum.TryParse(ip, true, out interp))
                {
                    Log.Warning("Animation document '{0}': clip '{1}' has unknown interpolation '{2}'.", source, clip.name, ip);
                    // A failed TryParse has overwritten the variable, so the default is set again
                    // explicitly.
                    interp = CurveInterpolation.Linear;
                }
                var property = Str(ce, "property") ?? string.Empty;
                // A flag should switch at its key and not pass through values in between. With
                // keys [0, 0] and [0.2, 1], time 0.1 gives 0 when Constant but 0.5 when Linear. An
                // "interpolation" text in the document turns this default off.
                if (property == "activeSelf" && ip == null) interp = CurveInterpolation.Constant;
                var keys = new List<Keyframe>();
                // Becomes true as soon as one key of the curve brings a tangent.
                bool tangents = false;
                // A bad key is logged and left out, and the remaining keys still form the curve.
                // No keys at all gives an empty curve, which evaluates to 0.
                if (ce.TryGetProperty("keys", out var ks) && ks.ValueKind == JsonValueKind.Array)
                    foreach (var k in ks.EnumerateArray())
                        if (ReadKey(k, out var key, out bool hasTan)) { keys.Add(key); tangents |= hasTan; }
                        else Log.Warning("Animation document '{0}': clip '{1}' has a bad key on '{2}'.", source, clip.name, property);
                var curve = new AnimationCurve(interp, keys.ToArray());
                // Works on the curve and not on the list, because the constructor has sorted the
                // keys by time and the slopes need the right neighbours. Keys (0, 0), (1, 2), (2,
                // 2) give the middle one (2 - 0) / (2 - 0) = 1 and the ends 0. If any key brought
                // a tangent, smoothing is skipped and keys without one stay flat at 0.
                if (interp == CurveInterpolation.Hermite && !tangents) curve.SmoothTangents();
                // SetCurve logs and refuses a property it cannot parse, including the empty text
                // used when "property" is missing. Its result is not needed, as reading goes on
                // with the next curve.
                clip.SetCurve(Str(ce, "path") ?? string.Empty, property, curve, Str(ce, "type"));
            }
        }
        return clip;
    }

    /// <summary>
    /// Reads a key in array or object form. On false the key may be partly filled and must not be
    /// used; the caller logs it.
    /// </summary>
    static bool ReadKey(JsonElement k, out Keyframe key, out bool hasTangents)
    {
        key = default; hasTangents = false;
        if (k.ValueKind == JsonValueKind.Array)
        {
            int n = k.GetArrayLength();
            // Tangents come as a pair or not at all, so [0.5, 1, 0] is rejected rather than
            // guessing which side the third number belongs to.
            if (n != 2 && n != 4) return false;
            foreach (var x in k.EnumerateArray()) if (x.ValueKind != JsonValueKind.Number) return false;
            key.time = k[0].GetSingle(); key.value = k[1].GetSingle();
            if (n == 4) { key.inTangent = k[2].GetSingle(); key.outTangent = k[3].GetSingle(); hasTangents = true; }
            // A number too large for a float, such as 1e50, can come out as infinity, which would
            // spoil the time differences and blends that Evaluate computes.
            return float.IsFinite(key.time) && float.IsFinite(key.value);
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            if (!k.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number) return false;
            if (!k.TryGetProperty("v", out var v) || v.ValueKind != JsonValueKind.Number) return false;
            key.time = t.GetSingle(); key.value = v.GetSingle();
            // Either tangent may stand alone. The other then stays 0, and the curve still counts
            // as having tangents, which turns smoothing off.
            if (k.TryGetProperty("in", out var i) && i.ValueKind == JsonValueKind.Number) { key.inTangent = i.GetSingle(); hasTangents = true; }
            if (k.TryGetProperty("out", out var o) && o.ValueKind == JsonValueKind.Number) { key.outTangent = o.GetSingle(); hasTangents = true; }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Absent, null and wrongly typed values all read as null, so callers need a single check. The
    /// element must be an object, since TryGetProperty throws on other kinds; that is why callers
    /// test ValueKind first.
    /// </summary>
    static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Gives the fallback for a value that is absent, not a number, or not finite as a float. The
    /// fallback itself is not checked, which lets ReadTransition pass NaN.
    /// </summary>
    static float Num(JsonElement e, string name, float fallback)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : fallback;

    // ---- writing ----

    static readonly JsonWriterOptions s_Write = new() { Indented = true };

    public static string WriteClip(AnimationClip clip)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output and flushes it to the stream when disposed. Its using
        // block must therefore end before ToArray, or the text would be cut short or empty.
        using (var w = new Utf8JsonWriter(ms, s_Write)) WriteClip(w, clip);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes a controller with its clips inline, so one file holds everything it plays.</summary>
    public static string WriteController(AnimatorController c)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_Write))
        {
            w.WriteStartObject();
            w.WriteString("name", c.name);
            // A copy, so that the clips gathered from states below do not end up in the
            // controller's own list.
            var clips = new List<AnimationClip>(c.clips);
            // Picks up clips that states use but the list lacks, such as those found by a
            // resolver. AnimationClip defines no equality of its own, so Contains compares
            // instances and two clips with the same name are both written.
            foreach (var l in c.layers) foreach (var s in l.states) if (s.clip != null && !clips.Contains(s.clip)) clips.Add(s.clip);
            w.WriteStartArray("clips");
            foreach (var clip in clips) WriteClip(w, clip);
            w.WriteEndArray();
            w.WriteStartArray("layers");
            foreach (var l in c.layers)
            {
                w.WriteStartObject();
                w.WriteString("name", l.name);
                w.WriteNumber("weight", l.defaultWeight);
                // Left out when null instead of written as a JSON null; Str would read both the
                // same way.
                if (l.defaultState != null) w.WriteString("defaultState", l.defaultState);
                if (l.mask.Count > 0)
                {
                    w.WriteStartArray("mask");
                    foreach (var m in l.mask) w.WriteStringValue(m);
                    w.WriteEndArray();
                }
                w.WriteStartArray("states");
                foreach (var s in l.states)
                {
                    w.WriteStartObject();
                    w.WriteString("name", s.name);
                    // Only the name is written, as the body already stands in "clips". ReadState
                    // finds it again by that name.
                    if (s.clip != null) w.WriteString("clip", s.clip.name);
                    // Speed 1 is what ReadState assumes when the value is missing, so leaving it
                    // out loses nothing. The zero offset of a transition is left out below for the
                    // same reason.
                    if (s.speed != 1f) w.WriteNumber("speed", s.speed);
                    if (s.loop.HasValue) w.WriteBoolean("loop", s.loop.Value);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                if (l.transitions.Count > 0)
                {
                    w.WriteStartArray("transitions");
                    foreach (var t in l.transitions)
                    {
                        w.WriteStartObject();
                        w.WriteString("from", t.from);
                        w.WriteString("to", t.to);
                        if (t.trigger != null) w.WriteString("trigger", t.trigger);
                        // The check also protects the writer: JSON has no NaN, and WriteNumber
                        // throws when given one.
                        if (t.hasExitTime) w.WriteNumber("exitTime", t.exitTime);
                        if (t.offset != 0) w.WriteNumber("offset", t.offset);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes an override controller with its replacement clips inline; <paramref name="controllerName"/> names the base.</summary>
    public static string WriteOverrideController(AnimatorOverrideController o, string controllerName)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_Write))
        {
            w.WriteStartObject();
            w.WriteString("name", o.name);
            w.WriteString("controller", controllerName);
            var list = new List<KeyValuePair<string, AnimationClip>>();
            o.GetOverrides(list);
            w.WriteStartObject("overrides");
            // Each replacement goes inline under the original clip's name, the object form
            // ReadOverrideController accepts. No "clips" list is therefore needed.
            foreach (var kv in list)
            {
                w.WritePropertyName(kv.Key);
                WriteClip(w, kv.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes one complete object value and nothing around it. The caller must have brought the
    /// writer to a place where a value may stand: the root, inside an array, or after a property
    /// name.
    /// </summary>
    static void WriteClip(Utf8JsonWriter w, AnimationClip clip)
    {
        w.WriteStartObject();
        w.WriteString("name", clip.name);
        // The effective length is written even when it was never set. A clip whose last key is at
        // 1.2 gets "length": 1.2, and once read back it keeps that length even if later keys are
        // added.
        w.WriteNumber("length", clip.length);
        w.WriteString("wrapMode", clip.wrapMode.ToString());
        w.WriteStartArray("curves");
        foreach (var c in clip.curves)
        {
            w.WriteStartObject();
            w.WriteString("path", c.path);
            // Left out when null, because a curve without a type is parsed as a transform or
            // active-flag property.
            if (c.type != null) w.WriteString("type", c.type);
            w.WriteString("property", c.property);
            w.WriteString("interpolation", c.curve.interpolation.ToString());
            w.WriteStartArray("keys");
            // Hermite keys are written with four numbers, so ReadKey reports tangents and the
            // stored slopes are not replaced by smooth ones. The other modes ignore tangents when
            // evaluated and get two numbers, which drops any slopes the keys held.
            bool tangents = c.curve.interpolation == CurveInterpolation.Hermite;
            for (int i = 0; i < c.curve.length; i++)
            {
                // The indexer copies a single key, whereas the keys property would clone the whole
                // array on each pass.
                var k = c.curve[i];
                w.WriteStartArray();
                w.WriteNumberValue(k.time);
                w.WriteNumberValue(k.value);
                if (tangents) { w.WriteNumberValue(k.inTangent); w.WriteNumberValue(k.outTangent); }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
