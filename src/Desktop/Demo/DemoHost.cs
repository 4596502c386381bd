/*
 * Runs the crowd demo in one of two ways. The headless path advances a CrowdDemo by fixed steps
 * and fills a render list without drawing it. The window path checks for a display, opens the
 * window, then hands over to a loop that updates, fills, draws and counts each frame until a stop
 * condition holds. The window has to outlive that loop, since the font, the renderer and the
 * screen capture depend on its graphics context. A nested panel shows the running numbers, and a
 * helper writes the final frame to disk.
 */
using System.Diagnostics;
using System.Globalization;
using Piper.Desktop.Fonts;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;
using Raylib_cs;

namespace Piper.Desktop.Demo;

/// <summary>Runs the crowd demo in a window (or without one) until the game itself takes over this host.</summary>
internal static class DemoHost
{
    public const int DefaultPeople = 300;
    /// <summary>
    /// Seconds per headless step; the window loop passes measured frame time instead.
    /// </summary>
    private const float Step = 1f / 60f;

    public static int RunHeadless(CommandLineOptions options)
    {
        var demo = new CrowdDemo(options.DebugCrowd ?? DefaultPeople, options.Seed ?? 1);
        var list = new RenderList();
        // Simulate wins over Frames when both are given. The fallback of 600 steps at 1/60 s
        // covers ten simulated seconds.
        var steps = options.Simulate ?? options.Frames ?? 600;
        for (var i = 0; i < steps; i++)
        {
            demo.Update(Step);
            demo.Fill(list);
        }
        Console.WriteLine($"Simulated {steps} steps of {demo.PersonCount} people without a window ({list.Items.Length} draw items in the last one).");
        return 0;
    }

    public static int RunWindow(CommandLineOptions options)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }
        Log.RouteRaylib();
        // A failed open returns before the try below, so CloseWindow runs only for a window that
        // was opened.
        problem = DisplayCheck.OpenWindow(options.Width, options.Height, "Piper", ConfigFlags.ResizableWindow);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }
        // Loop disposes its renderer as it returns, so the finally closes the window after that,
        // while exceptions still reach CloseWindow.
        try
        {
            return Loop(options);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(CommandLineOptions options)
    {
        // Esc is the game's to use (menus, pause); it must not close the window behind its back.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Zero tells raylib not to cap the frame rate.
        Raylib.SetTargetFPS(options.NoFrameLimit ? 0 : 60);

        var font = GameFont.Load(new FontLocator().Locate(options.FontPath));
        using var renderer = new Renderer(font);
        var demo = new CrowdDemo(options.DebugCrowd ?? DefaultPeople, options.Seed ?? 1);
        var list = new RenderList();
        var hud = new Hud();

        var clock = Stopwatch.StartNew();
        var measured = new Stopwatch();
        var frames = 0;
        var measuredFrames = 0;
        while (true)
        {
            // Decided before drawing, so the final frame is known in time to be captured. With
            // Frames = 1 the first pass has 0 + 1 >= 1 and is already the last; a limit of 0 also
            // draws one frame.
            var last = Raylib.WindowShouldClose()
                || (options.Frames is { } limit && frames + 1 >= limit)
                || (options.QuitAfterSeconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            // A long stall must not become one huge step: a two-second hitch advances the demo by
            // only 0.1 s.
            demo.Update(Math.Min(Raylib.GetFrameTime(), 0.1f));
            demo.Fill(list);
            var aspect = (float)Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight());

            Raylib.BeginDrawing();
            renderer.DrawWorld(list, demo.Camera(aspect), CrowdDemo.Light);
            hud.Draw(renderer, demo.PersonCount, measuredFrames > 0 ? measuredFrames / measured.Elapsed.TotalSeconds : 0);
            if (last && options.CapturePath is { } capture)
            {
                // raylib queues draw calls, so the panel may not be in the framebuffer yet. Flush
                // it before the pixels are read, and read them before EndDrawing swaps the
                // buffers.
                Rlgl.DrawRenderBatchActive();
                Capture.Save(capture);
            }
            Raylib.EndDrawing();

            frames++;
            // The first frame uploads every mesh; leave it out of the average.
            if (frames == 1) measured.Start();
            else measuredFrames++;
            if (last) break;
        }
        measured.Stop();
        if (options.Measure)
        {
            // The clock starts after frame one, so 100 drawn frames give 99 measured ones. A run
            // of one frame has none and reports 0 instead of dividing.
            var fps = measuredFrames > 0 ? measuredFrames / measured.Elapsed.TotalSeconds : 0;
            var s = renderer.Stats;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Measured {measuredFrames} frames in {measured.Elapsed.TotalSeconds:0.00} s: {fps:0.0} frames per second at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} with {demo.PersonCount} people ({s.drawCalls} draw calls, {s.triangles} triangles, {s.coarse} coarse, {s.culled} culled in the last frame)."));
        }
        // raylib owns its default font and frees it with the window, so only a font loaded
        // separately is unloaded here.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        return 0;
    }

    /// <summary>A small panel with the numbers a measurement run wants to see.</summary>
    private sealed class Hud
    {
        private string text = "";
        /// <summary>
        /// No real count is -1, so the first Draw always builds the text.
        /// </summary>
        private int shownPeople = -1;
        private int shownFps = -1;

        public void Draw(Renderer renderer, int people, double fps)
        {
            var rounded = (int)Math.Round(fps);
            // The string is rebuilt only when a shown number changes; 59.6 and 60.3 both round to
            // 60 and reuse it.
            if (rounded != shownFps || people != shownPeople)
            {
                shownFps = rounded;
                shownPeople = people;
                text = fps > 0 ? $"Людей: {people}   Кадров в секунду: {rounded}" : $"Людей: {people}";
            }
            var ui = renderer.Ui;
            var size = ui.MeasureText(text, 20);
            // The padding matches the text position below: 12 + 12 = 24 across and 12 + 7 = 19
            // down, with the same margins on the far sides.
            ui.FillRect(12, 12, size.X + 24, size.Y + 14, new Color4(0.1f, 0.12f, 0.16f, 0.55f));
            ui.Text(text, 24, 19, 20, Color4.White);
            ui.TextWithShadow("Piper — демо толпы", 16, UiPainter.ScreenHeight - 42, 26, Color4.White);
        }
    }
}

/// <summary>Saves the frame being drawn as a PNG; a folder that cannot be written costs one line, not the run.</summary>
internal static class Capture
{
    public static bool Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            // A bare root has no parent folder, so there is nothing to create.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not save the picture to {path}: the folder cannot be created or written.");
            return false;
        }
        // This copy of the screen lives in raylib's unmanaged memory, so the finally must release
        // it whether or not the export works.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok;
            using (Log.QuietRaylib()) ok = Raylib.ExportImage(image, full);
            if (!ok) Log.Warning($"Could not save the picture to {path}: the folder is not writable.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
