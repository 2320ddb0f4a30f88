using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.DemoParts;

namespace SalonDay.Game.Scenes;

/// <summary>
/// A small scene for trying the engine and the script driver: a box to drag onto a target, a sponge
/// to rub over spots, a UI button with a sound and sparkles, and a sprite button that goes home.
/// Not part of the game's flow (build index 100).
/// </summary>
public static class DemoScene
{
    public const int BuildIndex = 100;

    public static void Build(World world, Scene scene)
    {
        Sprite(world, "Background", "shell/bg_backdrop", Vector2.Zero, -10);
        // drag the full star onto the empty one
        Sprite(world, "Target", "ui/star_empty", new Vector2(1.4f, 1.5f), 0, size: Vector2.One);

        var box = Sprite(world, "Box", "ui/star_full", new Vector2(-1.4f, 1.5f), 5, size: Vector2.One);
        box.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        box.AddComponent<DemoDraggable>();

        var controller = new GameObject(world, "Controller");
        controller.AddComponent<DemoController>();

        var home = Sprite(world, "Home", "ui/btn_home", new Vector2(2.1f, 4.3f), 5);
        home.AddComponent<BoxCollider2D>().size = new Vector2(1.1f, 1.1f);
        var sb = home.AddComponent<SpriteButton>();
        sb.target = controller;
        sb.downAction = "GoHome";

        var sponge = Sprite(world, "Sponge", "shell/fx_fog", new Vector2(-1.6f, -2f), 6, size: new Vector2(0.8f, 0.6f));
        sponge.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        sponge.AddComponent<DemoDraggable>();

        var spots = new GameObject(world, "Spots");
        spots.transform.localPosition = new Vector3(1f, -2f, 0);
        var offsets = new[] { new Vector2(-0.8f, 0), new Vector2(0, 0.6f), new Vector2(0.8f, 0), new Vector2(0, -0.6f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var spot = Sprite(world, $"Spot{i + 1}", "shell/fx_heart", offsets[i], 1, spots.transform, Vector2.One);
            spot.transform.localScale = new Vector3(0.4f, 0.4f, 1);
            var spotBox = spot.AddComponent<BoxCollider2D>();
            spotBox.size = Vector2.One;
            spotBox.isStatic = true; // only the sponge rubs them
            spot.AddComponent<DemoSpot>();
        }
        // one spot starts hidden: rubbing passes it by
        spots.transform.GetChild(3).gameObject.SetActive(false);

        var sparkles = new GameObject(world, "Sparkles");
        // at the top edge of the UI button, so the burst shows above it
        sparkles.transform.localPosition = new Vector3(0, -3.45f, 0);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.3f;
        ps.burstCount = 16;
        ps.rateOverTime = 0;
        ps.spriteKey = "shell/fx_sparkle_gold";
        ps.lifetimeMin = 0.5f;
        ps.lifetimeMax = 0.9f;
        ps.startSizeMin = 0.2f;
        ps.startSizeMax = 0.35f;
        ps.speedMin = 1f;
        ps.speedMax = 2f;

        var canvas = Canvas.Create(world, "Canvas");
        var button = new GameObject(world, "DemoButton", canvas.transform);
        button.transform.localPosition = new Vector3(0, -375, 0);
        button.AddComponent<RectTransform>().sizeDelta = new Vector2(260, 100);
        button.AddComponent<Image>().sprite = world.Sprites.Get("ui/btn_pill_mint");
        var demo = button.AddComponent<DemoButton>();
        demo.sparkles = ps;
        button.AddComponent<Button>().AddListener(demo, nameof(DemoButton.PlayClick));
        button.AddComponent<AudioSource>().clip = world.Audio.Clip("Button_Sound1");
        var label = new GameObject(world, "Label", button.transform);
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(260, 100);
        label.AddComponent<Text>().text = "Click me";
    }

    static GameObject Sprite(World world, string name, string key, Vector2 at, int order, Transform parent = null, Vector2 size = default)
    {
        var go = new GameObject(world, name, parent);
        go.transform.localPosition = new Vector3(at.X, at.Y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = world.Sprites.Get(key);
        sr.sortingOrder = order;
        sr.size = size;
        return go;
    }
}
