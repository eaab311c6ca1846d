using Ashveil.Desktop;

namespace Ashveil.WindowBench;

/// <summary>
/// One of the renderer's switches flipped window by window in one run (on, off, on, off …), so both sides meet
/// the same load on a shared machine; prints each window and the medians of each side.
/// </summary>
static class SideBySide
{
    /// <summary>The calling thread's own processor time so far (Linux), whatever the other threads and processes do.</summary>
    static long ThreadRunNs()
    {
        try { return long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    /// <summary>Processor time so far of the software GL rasteriser's threads (Linux; 0 elsewhere or on a real GPU).</summary>
    static long RasterRunNs()
    {
        long sum = 0;
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                    sum += long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0]);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return sum;
    }

    public static int Run(string name, int pairs, double seconds, Action frame, string what, Action? begin = null, Func<string>? split = null, Action<FrameFigures.Window>? end = null)
    {
        Action<bool>? set = name switch
        {
            "merged" => on => DesktopRenderer.MergedShadows = on,
            // The picture's small untextured copies placed in the world beside the calling thread, their hidden faces left out.
            "placed" => on => DesktopRenderer.MergedPicture = on,
            "lightcull" => on => typeof(DesktopRenderer)
                .GetField("CullToLight", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, on),
            "casters" => on => DesktopRenderer.CullCasters = on,
            "aside" => on => DesktopRenderer.ShadowListsAside = on,
            "near" => on => DesktopRenderer.NearCasters = on,
            // Both of the above: the shadow map's casters prepared beside the picture and taken near the camera.
            "aside+near" => on => DesktopRenderer.ShadowListsAside = DesktopRenderer.NearCasters = on,
            // Each picture shown at the next frame's drawing, rasterised beside its engine work (off: shown at its own frame's end).
            "present" => on => typeof(DesktopHost)
                .GetField("PresentLate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, on),
            // With the picture shown late, its commands handed to the rasteriser at once rather than at the swap.
            "flush" => on => typeof(DesktopHost)
                .GetField("FlushAtOnce", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, on),
            // With the picture shown late, its opaque draws handed to the rasteriser before the rest is submitted.
            "flushopaque" => on => typeof(DesktopHost)
                .GetField("FlushOpaque", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, on),
            // Flips nothing: the same figures for both sides, to set one build beside another run for run.
            "none" => _ => { },
            // The UI's triangles from one vertex stream a frame rather than corner by corner through Raylib.
            "ui" => on => DesktopRenderer.StreamedUi = on,
            // Flat end faces (a blob disc's bottom) every copy of a batch turns away left out of the draw.
            "ends" => on => DesktopRenderer.TrimBackEnds = on,
            "prefetchui" => on => DesktopRenderer.PrefetchUi = on,
            // The three above together: the UI's stream and its look-ahead, and the batches' flat ends left out.
            "ui+ends+prefetchui" => on => DesktopRenderer.StreamedUi = DesktopRenderer.TrimBackEnds = DesktopRenderer.PrefetchUi = on,
            "prefetchlists" => on => DesktopRenderer.PrefetchDraws = on,
            // The camera's roof line asking only the roofs' layers.
            "roofsync" => on =>
            {
                typeof(Ashveil.CameraController).GetField("s_RoofLayersOnly", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, on);
            },
            _ => null,
        };
        if (set == null) { Console.Error.WriteLine($"ab={name}: merged, placed, lightcull, casters, aside, near, aside+near, prefetchlists, ui, ends, prefetchui, ui+ends+prefetchui, roofsync, present, flush, flushopaque or none"); return 1; }
        var on = new List<FrameFigures.Window>();
        var off = new List<FrameFigures.Window>();
        var onRaster = new List<double>();
        var offRaster = new List<double>();
        var onMain = new List<double>();
        var offMain = new List<double>();
        var onBuild = new List<double>();
        var offBuild = new List<double>();
        var onPrepare = new List<double>();
        var offPrepare = new List<double>();
        var onUi = new List<double>();
        var offUi = new List<double>();
        var onOpaque = new List<double>();
        var offOpaque = new List<double>();
        var onClear = new List<double>();
        var offClear = new List<double>();
        // Room for a window's frames at 1,000 fps, so the lists never grow inside one.
        int room = (int)Math.Ceiling(seconds * 1000) + 64;
        var builds = new List<double>(room);
        var prepares = new List<double>(room);
        var uis = new List<double>(room);
        var opaques = new List<double>(room);
        var clears = new List<double>(room);
        for (int w = 0; w < pairs * 2; w++)
        {
            bool side = w % 2 == 0;
            set(side);
            // A short settling at the new setting (buffers grown, the map drawn its new way), then one window measured.
            for (int i = 0; i < 10; i++) frame();
            // The window's own lists and the thread's clock are made and read before it opens: the bytes it counts are the game's.
            builds.Clear(); prepares.Clear(); uis.Clear(); opaques.Clear(); clears.Clear();
            long raster0 = RasterRunNs();
            long run0 = ThreadRunNs();
            begin?.Invoke();
            FrameFigures.Start(seconds);
            var last = FrameFigures.Last;
            int frames = 0, steps = 0;
            while (FrameFigures.Last == last)
            {
                frame();
                frames++;
                steps += Ashveil.Engine.Core.EngineLoop.LastFixedSteps;
                builds.Add(Ashveil.Engine.Rendering.RenderSnapshot.LastBuildTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                prepares.Add(DesktopRenderer.LastPrepareTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                uis.Add(DesktopRenderer.LastUiTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                opaques.Add(DesktopRenderer.LastOpaqueTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                clears.Add(DesktopRenderer.LastTransparentTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            }
            if (split != null) Console.WriteLine($"// {name} {(side ? "on " : "off")} engine phases: {split()}");
            uis.Sort();
            opaques.Sort();
            clears.Sort();
            (side ? onUi : offUi).Add(uis[uis.Count / 2]);
            (side ? onOpaque : offOpaque).Add(opaques[opaques.Count / 2]);
            (side ? onClear : offClear).Add(clears[clears.Count / 2]);
            builds.Sort();
            prepares.Sort();
            (side ? onBuild : offBuild).Add(builds[builds.Count / 2]);
            (side ? onPrepare : offPrepare).Add(prepares[prepares.Count / 2]);
            var m = FrameFigures.Last;
            double mainMs = (ThreadRunNs() - run0) / 1e6 / Math.Max(frames, 1);
            double rasterMs = (RasterRunNs() - raster0) / 1e6 / Math.Max(frames, 1);
            (side ? onRaster : offRaster).Add(rasterMs);
            (side ? on : off).Add(m);
            (side ? onMain : offMain).Add(mainMs);
            Console.WriteLine($"// {name} {(side ? "on " : "off")}: {m.Fps:F1} fps, {m.FrameMs:F2} ms, engine {m.EngineMs:F2} ({m.FixedSteps:F2} steps of {m.StepMs:F2} ms, {m.FrameEngineMs:F2} ms besides), submission {m.SubmitMs:F2}, wait {m.WaitMs:F2}, {m.DrawCalls:F0} draws, {m.BytesPerFrame:F0} B ({m.SubmitBytesPerFrame:F0} in drawing), CPU {m.CpuMs:F1} ms, calling thread {mainMs:F2} ms, rasteriser threads {rasterMs:F2} ms, {(double)steps / Math.Max(frames, 1):F2} fixed steps a frame, snapshot build {builds[builds.Count / 2]:F2} ms, lists and batches {prepares[prepares.Count / 2]:F2} ms, UI {uis[uis.Count / 2]:F2} ms, opaque draws {opaques[opaques.Count / 2]:F2} ms, transparent draws {clears[clears.Count / 2]:F2} ms (medians)");
            end?.Invoke(m);
        }
        set(true);
        foreach (var (label, build, prepare, ui, opaque, clear) in new[] { ("on", onBuild, onPrepare, onUi, onOpaque, onClear), ("off", offBuild, offPrepare, offUi, offOpaque, offClear) })
        {
            var o = opaque.OrderBy(x => x).ToList();
            var c = clear.OrderBy(x => x).ToList();
            var b = build.OrderBy(x => x).ToList();
            var p = prepare.OrderBy(x => x).ToList();
            var u = ui.OrderBy(x => x).ToList();
            Console.WriteLine($"// {name} {label}: snapshot build {(b[(b.Count - 1) / 2] + b[b.Count / 2]) / 2:F2} ms, lists and batches {(p[(p.Count - 1) / 2] + p[p.Count / 2]) / 2:F2} ms, UI {(u[(u.Count - 1) / 2] + u[u.Count / 2]) / 2:F2} ms, opaque draws {(o[(o.Count - 1) / 2] + o[o.Count / 2]) / 2:F2} ms, transparent draws {(c[(c.Count - 1) / 2] + c[c.Count / 2]) / 2:F2} ms a frame (medians of the windows' medians)");
        }
        foreach (var (label, raster) in new[] { ("on", onRaster), ("off", offRaster) })
        {
            var r = raster.OrderBy(x => x).ToList();
            Console.WriteLine($"// {name} {label}: rasteriser threads {(r[(r.Count - 1) / 2] + r[r.Count / 2]) / 2:F2} ms a frame (median of the windows), each window {string.Join(" / ", raster.Select(x => x.ToString("F2")))}");
        }
        foreach (var (label, list, main) in new[] { ("on", on, onMain), ("off", off, offMain) })
        {
            double Median(Func<FrameFigures.Window, double> f) { var v = list.Select(f).OrderBy(x => x).ToList(); return (v[(v.Count - 1) / 2] + v[v.Count / 2]) / 2; }
            var t = main.OrderBy(x => x).ToList();
            Console.WriteLine($"| {what}, {name} {label} | {Median(x => x.Fps):F1} | {Median(x => x.FrameMs):F2} | {Median(x => x.EngineMs):F2} | {Median(x => x.SubmitMs):F2} | {Median(x => x.WaitMs):F2} | {Median(x => x.DrawCalls):F0} | {Median(x => x.CpuMs):F1} | {(t[(t.Count - 1) / 2] + t[t.Count / 2]) / 2:F2} |");
        }
        return 0;
    }
}
