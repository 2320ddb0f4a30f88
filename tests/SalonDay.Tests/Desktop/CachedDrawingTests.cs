using System.Numerics;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Game.Scenes;
using SalonDay.Tests.Perf;
using SkiaSharp;
using Xunit;

namespace SalonDay.Tests.Desktop;

/// <summary>A card marked for caching is drawn once into a picture of its own and shown from it: the
/// window must look the same as when it is drawn layer by layer, before and after the card changes.
/// Needs a GL context, so it opens a window on the test run's display.</summary>
[Collection("in-process window")]
public class CachedDrawingTests
{
    sealed class Card
    {
        public GameObject Root;
        public Image Badge;
        public Text Label;
    }

    /// <summary>Two cards side by side, each of layers that overlap, see through, turn and carry text.</summary>
    static Card[] Build(World w)
    {
        var canvas = Ui.Canvas(w);
        var cards = new Card[2];
        for (int i = 0; i < 2; i++)
        {
            var root = Ui.Image(w, canvas.transform, "Card" + i, "levels/tile", new Vector2(i == 0 ? -130 : 130, 40), new Vector2(200, 250));
            root.AddComponent<CachedDrawing>();
            Ui.Image(w, root.transform, "Face", "face/head", new Vector2(0, 20), new Vector2(150, 170));
            Ui.Image(w, root.transform, "Veil", null, new Vector2(20, -30), new Vector2(120, 90), new Color(0.6f, 0.1f, 0.7f, 0.45f));
            var badge = Ui.Image(w, root.transform, "Badge", "levels/star", new Vector2(70, 95), new Vector2(50, 50));
            badge.transform.localEulerAngles = new Vector3(0, 0, 25);
            var label = Ui.Label(w, root.transform, "Number", (i + 7).ToString(), new Vector2(-60, 95), new Vector2(60, 44), 32, Color.white, new Color(0.4f, 0.1f, 0.5f, 1), 3);
            cards[i] = new Card { Root = root, Badge = badge.GetComponent<Image>(), Label = label };
        }
        return cards;
    }

    [SkippableFact]
    public void A_cached_card_looks_as_drawn_layer_by_layer_and_follows_its_changes()
    {
        DisplayGate.Require(DisplayProbe.WhyNoDisplay(out var probe) == null, "no DISPLAY for an in-process window");
        DisplayProbe.Release(probe);
        var dir = Directory.CreateTempSubdirectory("salonday-cached-").FullName;
        var world = new World(4);
        world.Sprites = new ArtCatalog(AssetPaths.Art, world.Log);
        Card[] cards = null;
        world.Scenes.Register(0, "Cards", (w, _) => cards = Build(w));
        world.Scenes.LoadNow(0);
        try
        {
            using var host = new DesktopHost(world, new DesktopOptions
            {
                WindowWidth = 360, WindowHeight = 640, VSync = false, TargetFps = 0, Audio = false, PrewarmArt = false,
                ArtCacheDir = Path.Combine(dir, "cache"), PicturesDir = dir,
            });
            SKBitmap Shot(string name, bool cached)
            {
                foreach (var c in cards) c.Root.GetComponent<CachedDrawing>().enabled = cached;
                for (int i = 0; i < 400 && (host.HoldingFrame || i < 4); i++) host.Frame();
                Assert.Equal(cached ? 2 : 0, host.Renderer.CachesShown);
                var path = Path.Combine(dir, name + ".png");
                Assert.True(host.Shot(path, out var error), error);
                return SKBitmap.Decode(path);
            }

            using var cached = Shot("cached", true);
            using var plain = Shot("plain", false);
            AssertLooksAlike(plain, cached);

            // a change under a cached card shows at once (drawn layer by layer until it holds still), then from a new picture
            foreach (var c in cards) c.Root.GetComponent<CachedDrawing>().enabled = true;
            for (int i = 0; i < 3; i++) host.Frame();
            cards[1].Badge.color = new Color(0.1f, 0.8f, 0.3f, 1);
            cards[1].Label.text = "12";
            host.Frame();
            Assert.Equal(1, host.Renderer.CachesShown);
            using var changed = Shot("changed", true);
            using var changedPlain = Shot("changed-plain", false);
            AssertLooksAlike(changedPlain, changed);
            Assert.True(Differs(cached, changed), "the change did not show");

            // a card that goes takes its picture with it
            foreach (var c in cards) c.Root.GetComponent<CachedDrawing>().enabled = true;
            cards[0].Root.SetActive(false);
            for (int i = 0; i < 3; i++) host.Frame();
            Assert.Equal(1, host.Renderer.CachesShown);
            Assert.Equal(1, host.Renderer.CachedPictures);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Every pixel within a few levels (pictures keep colour weighed by alpha, which rounds).</summary>
    static void AssertLooksAlike(SKBitmap expected, SKBitmap actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
            {
                SKColor a = expected.GetPixel(x, y), b = actual.GetPixel(x, y);
                int d = Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Abs(a.Blue - b.Blue));
                if (d > worst) { worst = d; wx = x; wy = y; }
            }
        Assert.True(worst <= 4, $"pixel ({wx}, {wy}) is {worst} levels off: {expected.GetPixel(wx, wy)} drawn, {actual.GetPixel(wx, wy)} from the picture");
    }

    static bool Differs(SKBitmap a, SKBitmap b)
    {
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) return true;
        return false;
    }
}
