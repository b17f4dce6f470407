/*
 * Runs the game headless on one shipped scene, steps it frame by frame and checks the boxes its
 * HUD really got. Load must come first, because it fills the engine field that Box and Marker_Rows
 * read. The test waits for the opening message where the scene has a message display, then repeats
 * its checks at each window size. Widget boxes come from their layouts, the radar's from its own
 * position and size, and the marker rows from the marker control's offsets, all in pixels counted
 * from the bottom left. Faults are gathered in a list, so one failed run names each clash at that
 * size.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The battle HUD laid out in each shipped battle scene at two window sizes, with the opening message
/// on screen: the corner widgets, the gun sight's reticle and range wheel, the message on its plate and
/// the rows the position markers can take never cover one another, and all lie inside the screen.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps runs from sharing saved data; Dispose removes the
    /// directory.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-layout-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Input_Type is static and would leak into other tests, so its value is taken before the
    /// engine exists and put back in Dispose.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private Engine? engine;

    public void Dispose()
    {
        // The engine is disposed before its data directory is deleted. It is still null if
        // creating it failed.
        engine?.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    private Engine Load(string scene)
    {
        engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, 1, false, "none", Headless: true, LogToConsole: false));
        Assert.True(GameBootstrap.QueueScene(engine, scene));
        // The scene is only queued so far; these frames bring its objects into being before the
        // test looks them up.
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        return engine;
    }

    // A widget's box on screen (bottom-left pixels), by its object's path.
    private RectangleF Box(string path)
    {
        // A missing object, a missing layout and a layout that is off screen all fail here with
        // the path, rather than later as a null reference.
        var layout = engine!.Find(path)?.GetComponent<RectLayout>();
        Assert.True(layout != null && layout.OnScreen, path + " is not laid out");
        return layout!.ScreenRect;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: one from 0 to 10 and
    /// one starting at 10 are apart.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // Where the position markers can go: bands along the top and bottom and columns up the sides, wide enough for an attacking tank's larger marker.
    private List<(string, RectangleF)> Marker_Rows(int w, int h)
    {
        // Without a marker control there are no rows, and the later comparisons with them have
        // nothing to check.
        var markers = engine!.FindObjectOfType<UI_Position_Marker_Control_CS>();
        if (markers == null) return new();
        var canvas = engine.Find(markers.Canvas_Name)!.GetComponentInParent<CanvasScaler>()!;
        // Pixels per canvas unit, by width alone: with a reference width of 1280, a window of 1920
        // gives 1.5.
        float g = w / canvas.ReferenceResolution.X;
        var prefab = engine.Content.FindTemplate("Position_Marker")!;
        // A throwaway marker is made only to read its size, and destroyed at once so that it does
        // not stay in the scene.
        var probe = engine.Content.Instantiate(prefab);
        float side = probe.GetComponent<RectLayout>()!.SizeDelta.X * 1.5f * g;
        engine.Destroy(probe);
        float top = h - g * markers.Upper_Offset, bottom = g * markers.Bottom_Offset;
        float left = g * markers.Side_Offset, right = w - g * markers.Side_Offset;
        // Each box is widened by half a marker around the line its centres follow. In the columns,
        // centres run from 0.2 to 0.9 of the height, 144 to 648 at 720.
        return new()
        {
            ("top marker row", new RectangleF(markers.Side_Offset, top - side / 2f, w - 2f * markers.Side_Offset, side)),
            ("bottom marker row", new RectangleF(markers.Side_Offset, bottom - side / 2f, w - 2f * markers.Side_Offset, side)),
            ("left marker column", new RectangleF(left - side / 2f, 0.2f * h - side / 2f, side, 0.7f * h + side)),
            ("right marker column", new RectangleF(right - side / 2f, 0.2f * h - side / 2f, side, 0.7f * h + side)),
        };
    }

    public static TheoryData<string> Battle_Scenes()
    {
        var scenes = new TheoryData<string>();
        for (int level = 1; level <= 12; level++) scenes.Add(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        scenes.Add("Battle_Demo");
        scenes.Add("Exercise");
        return scenes;
    }

    [Theory]
    [MemberData(nameof(Battle_Scenes))]
    public void No_HUD_widget_or_message_covers_another_at_either_window_size(string scene)
    {
        var e = Load(scene);
        var messages = e.FindObjectOfType<UI_Text_Control_CS>();
        if (messages != null)
        {
            // Waits at most 200 frames of 0.02 s, 4 seconds of game time, so a message that never
            // comes fails instead of hanging.
            for (int i = 0; i < 200 && !messages.Is_Displaying; i++) e.RunFrame(0.02f);
            Assert.True(messages.Is_Displaying, "no message opens the battle");
        }
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            e.Application.ScreenWidth = w;
            e.Application.ScreenHeight = h;
            // The new window size reaches the layouts only when a frame runs, so nothing may be
            // measured before this.
            e.RunFrame(0.02f);
            var radar = e.FindObjectOfType<RadarSystem>()!;
            // The radar's position counts down from the top, so it is turned over: at height 720,
            // a top of 52 and a size of 200 give a bottom edge of 468.
            var corner = new List<(string, RectangleF)>
            {
                ("radar", new RectangleF(radar.Position.X, h - radar.Position.Y - radar.Size, radar.Size, radar.Size)),
                ("own hit points", Box("/HUD_Canvas/Self_Bars/Bars")),
                ("speed panel", Box("/HUD_Canvas/Speed_Indicator")),
                ("reload circle", Box("/HUD_Canvas/Relocad_Circle")),
            };
            if (messages != null)
            {
                var text = messages.GameObject.GetComponent<Text>()!;
                var box = messages.GameObject.GetComponent<RectLayout>()!;
                // The message's lines fit its box, and its plate holds them.
                Assert.InRange(text.PreferredSize.Y, 1f, box.Rect.Height);
                Assert.True(text.PreferredSize.X <= box.Rect.Width);
                var plate = Box("/Message_Canvas/Plate");
                // The text's preferred size is in canvas units and the plate's box in pixels,
                // hence the scale factor in the comparison.
                var canvas = messages.GameObject.GetComponentInParent<Canvas>()!;
                Assert.True(plate.Width >= text.PreferredSize.X * canvas.ScaleFactor && plate.Height >= text.PreferredSize.Y * canvas.ScaleFactor, $"{plate} around {text.PreferredSize}");
                Assert.True(messages.Plate!.Color.A > 0f, "the plate shows with the message");
                corner.Add(("message", plate));
            }
            var sight = new List<(string, RectangleF)> { ("reticle", Box("/HUD_Canvas/Reticle")), ("range wheel", Box("/HUD_Canvas/Reticle_Wheel")) };
            var failures = new List<string>();
            foreach (var (name, r) in corner.Concat(sight))
            {
                if (r.X < 0f || r.Y < 0f || r.X + r.Width > w || r.Y + r.Height > h) failures.Add($"{name} {r} leaves the screen");
            }
            // Reports a pair only when the first name sorts before the second, so no pair is
            // listed twice and no box meets itself. Two different groups must therefore be passed
            // in both orders: "message" against "reticle" is caught with the corner first, "speed
            // panel" against "reticle" with the sight first.
            void Apart(List<(string, RectangleF)> a, List<(string, RectangleF)> b)
            {
                foreach (var (na, ra) in a)
                {
                    foreach (var (nb, rb) in b)
                    {
                        if (na != nb && string.CompareOrdinal(na, nb) < 0 && Overlap(ra, rb)) failures.Add($"{na} {ra} covers {nb} {rb}");
                    }
                }
            }
            Apart(corner, corner);
            Apart(corner, sight);
            Apart(sight, corner);
            Apart(sight, sight);
            // The rows depend on the window size, so they are worked out anew in each pass.
            var rows = Marker_Rows(w, h);
            Apart(rows, corner);
            Apart(corner, rows);
            Assert.True(failures.Count == 0, $"{scene} at {w}x{h}: " + string.Join("; ", failures));
        }
    }
}
