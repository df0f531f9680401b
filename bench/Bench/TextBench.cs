using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;

namespace Tarvo.Bench;

/// <summary>
/// The UI's text drawing: 40 wrapped texts of Latin and Chinese on the portrait canvas in a
/// 540 × 960 window. Our side draws the runtime's UI with the window backend's UI renderer (draw
/// list, cached layouts, glyph quads); the bare side draws the same lines at the same places with
/// Raylib's DrawTextEx and the same glyphs baked at the same size into one Raylib font, as the
/// atlas was before it grew by pages (its strings turned to UTF-8 once, up front, and
/// broken into the lines our layout found, since DrawTextEx does not wrap). Both frames are a
/// BeginDrawing, a clear, the texts and EndDrawing; the paired timing interleaves them. The UI
/// draw alone (ours, without the clear and the swap) is timed apart. Needs a display (xvfb-run).
/// </summary>
internal static class TextBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Count = 40;

    public static void Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = Width, ScreenHeight = Height });
        var canvas = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
        for (int i = 0; i < Count; i++)
        {
            var node = new SceneNode(runtime, "Label", canvas) { Layer = Layers.UI };
            // Two columns of 20 boxes, each too narrow for its text: two or three lines.
            node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 1f), new Vec2(420f, 90f), new Vec2((i % 2 == 0 ? -1f : 1f) * 225f, -60f - (i / 2 * 92f)));
            var text = node.AddScript<Text>();
            text.FontSize = 32;
            text.Content = $"Throw the dice onto the other pan, {i}: 天平上的骰子 sink the heavier side";
        }

        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = false, Antialiasing = false, Shadows = false, WindowSize = (Width, Height), Title = "Tarvo text bench" });
        host.Open();
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame(1f / 60f);
        }

        using var textures = new GpuTextures();
        using var ui = new UiRenderer(textures);
        var area = new PixelRect(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        ui.Draw(runtime, area, scissored: false);
        using var bare = new BareTexts(runtime, ui.Atlas, area);
        var background = new Raylib_cs.Color(40, 44, 52, 255);
        long drawTicks = 0;
        long drawFrames = 0;
        void Ours()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(background);
            long t0 = Stopwatch.GetTimestamp();
            ui.Draw(runtime, area, scissored: false);
            drawTicks += Stopwatch.GetTimestamp() - t0;
            drawFrames++;
            Rl.EndDrawing();
        }

        void Bare()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(background);
            bare.Draw();
            Rl.EndDrawing();
        }

        var timing = new PairedTiming();
        Console.WriteLine(timing.Describe());
        var r = timing.Run(Bare, Ours);
        Console.WriteLine($"{Count} wrapped Latin and Chinese texts ({bare.Lines} lines, {bare.Glyphs} glyphs), whole frame:");
        Console.WriteLine($"  bare DrawTextEx {r.BareMs.Format("F3")} ms, ours {r.OursMs.Format("F3")} ms, ratio {r.Ratio.Format("F2")}");
        Console.WriteLine($"  ours B/frame {r.OursBytesPerFrame:F1}, bare B/frame {r.BareBytesPerFrame:F1}");

        // The UI draw on its own, ours only: list build, layout caches, glyph quads into the batch.
        drawTicks = 0;
        drawFrames = 0;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 2)
        {
            Ours();
        }

        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"  ours UI draw alone: {drawTicks * 1000.0 / Stopwatch.Frequency / drawFrames:F3} ms per frame, {bytes / drawFrames} B/frame over {drawFrames} frames");

        // A frame without texts, so the texts' share of the frames above (the GPU's work on the
        // glyph quads and the CPU's) can be told from the clear and the swap.
        var empty = timing.Run(
            () =>
            {
                Rl.BeginDrawing();
                Rl.ClearBackground(background);
                Rl.EndDrawing();
            },
            Ours);
        Console.WriteLine($"  empty frame {empty.BareMs.Format("F3")} ms; texts' share: bare {r.BareMs.Median - empty.BareMs.Median:F3} ms, ours {empty.OursMs.Median - empty.BareMs.Median:F3} ms");
    }

    /// <summary>The same lines drawn with DrawTextEx, one call per line, strings prepared once, with
    /// one font holding the Latin set and every glyph of the texts.</summary>
    private sealed unsafe class BareTexts : IDisposable
    {
        private readonly List<(IntPtr Utf8, Vec2 At, float Size, Raylib_cs.Color Tint)> lines = [];
        private readonly Raylib_cs.Font font;

        public BareTexts(Runtime runtime, FontAtlas atlas, PixelRect area)
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++)
            {
                codepoints.Add(c);
            }

            for (int c = 0xA0; c <= 0xFF; c++)
            {
                codepoints.Add(c);
            }

            var list = new UiRenderList();
            list.Build(runtime);
            var layout = new UiTextLayout();
            float screenHeight = runtime.Device.ScreenHeight;
            float scale = area.Height / screenHeight;
            foreach (var item in list.Items)
            {
                if (item.Kind != UiDrawKind.Text || item.Text is null)
                {
                    continue;
                }

                foreach (var rune in item.Text.EnumerateRunes())
                {
                    if (!codepoints.Contains(rune.Value))
                    {
                        codepoints.Add(rune.Value);
                    }
                }

                layout.Layout(item, atlas);
                foreach (var line in layout.Lines)
                {
                    var bytes = Encoding.UTF8.GetBytes(item.Text.Substring(line.Start, line.Length) + "\0");
                    var p = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
                    bytes.CopyTo(new Span<byte>((void*)p, bytes.Length));
                    var at = new Vec2(area.X + (line.TopLeft.X * scale), MathF.Round(area.Y + ((screenHeight - line.TopLeft.Y) * scale)));
                    lines.Add((p, at, item.FontSize * scale, item.Color.ToRaylib()));
                    Glyphs += line.Length - item.Text.AsSpan(line.Start, line.Length).Count(' ');
                }
            }

            using var stream = typeof(DesktopHost).Assembly.GetManifestResourceStream("Tarvo.Fonts.UiFont.ttf")!;
            var ttf = new byte[stream.Length];
            stream.ReadExactly(ttf);
            font = Rl.LoadFontFromMemory(".ttf", ttf, FontAtlas.BaseSize, [.. codepoints], codepoints.Count);
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }

        public int Lines => lines.Count;

        /// <summary>Characters drawn, spaces left out (a surrogate pair counts twice; there are none).</summary>
        public int Glyphs { get; }

        public void Draw()
        {
            for (int i = 0; i < lines.Count; i++)
            {
                var (utf8, at, size, tint) = lines[i];
                Rl.DrawTextEx(font, (sbyte*)utf8, at, size, 0f, tint);
            }
        }

        public void Dispose()
        {
            foreach (var line in lines)
            {
                NativeMemory.Free((void*)line.Utf8);
            }

            Rl.UnloadFont(font);
        }
    }
}
