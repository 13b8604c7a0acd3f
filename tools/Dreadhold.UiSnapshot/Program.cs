/*
 * Renders the showcase UI off screen at each requested size and saves a full PNG and a corner crop
 * of each. Every size gets its own engine and render texture, while one window and one renderer
 * serve the whole run. Timing and draw counts go to the console.
 */
using Dreadhold.Content;
using Dreadhold.Desktop.Ui;
using Dreadhold.Platform;
using Raylib_cs;

// Usage: Dreadhold.UiSnapshot OUT_PREFIX [WxH ...]   (default 540x960 1080x1920 1080x2340)
var prefix = args.Length > 0 ? args[0] : "ui";
var sizes = args.Length > 1 ? args[1..] : new[] { "540x960", "1080x1920", "1080x2340" };
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The window supplies the graphics context that render textures need; its size does not limit
// theirs.
Raylib.InitWindow(320, 240, "UI snapshot");
var renderer = new UiRenderer();
foreach (var size in sizes)
{
    var parts = size.Split('x');
    int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
    using var engine = new Engine(new EngineOptions { ScreenWidth = w, ScreenHeight = h }).MakeCurrent();
    ShowcaseUi.Build();
    // Advances the UI by half a simulated second (30 steps of 1/60) before anything is drawn.
    for (int i = 0; i < 30; i++) engine.Step(1f / 60f);
    var rt = Raylib.LoadRenderTexture(w, h);
    // Both passes are timed separately; the second clears and redraws the texture, so it is the
    // one exported.
    for (int frame = 0; frame < 2; frame++)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(70, 96, 84, 255));
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        renderer.Draw(engine, new Rectangle(0, 0, w, h));
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        Console.WriteLine($"{size} frame {frame}: {ms:0.0} ms, {renderer.LastDrawCalls} draw calls, {renderer.LastQuads} quads, {renderer.GlyphSizes} glyph sizes, {renderer.AtlasPages} atlas pages");
    }
    var img = Raylib.LoadImageFromTexture(rt.Texture);
    // Render textures read back bottom row first.
    Raylib.ImageFlipVertical(ref img);
    var file = $"{prefix}-{size}.png";
    Raylib.ExportImage(img, file);
    // A one-to-one crop of the upper left, to judge how crisp the text is.
    var crop = Raylib.ImageCopy(img);
    // Clamped to the image: 540x960 gives a 540x420 crop.
    Raylib.ImageCrop(ref crop, new Rectangle(0, 0, Math.Min(w, 560), Math.Min(h, 420)));
    Raylib.ExportImage(crop, $"{prefix}-{size}-crop.png");
    Raylib.UnloadImage(crop);
    Raylib.UnloadImage(img);
    Raylib.UnloadRenderTexture(rt);
    Console.WriteLine("wrote " + file);
}
renderer.Dispose();
Raylib.CloseWindow();
