/*
 * Builds the free-style hub in one pass: backdrop, activity tiles, photo tile with its camera,
 * back button, heading, adverts and rate prompt. The hub object carries Selection_Script and is
 * passed to each sprite button with an operation string, so it has to exist before them; the
 * canvas likewise comes before the captions parented to it. Locked entries are built like open
 * ones, then have their SpriteButton disabled and their sprite tinted.
 */
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 5: the free-style hub with its five tiles, all but the spa locked as built.</summary>
public static class ActivitySelectionScene
{
    public static void Build(World world, Scene scene)
    {
        Ui.Backdrop(world, "shell/bg_activity_selection");
        var hub = new GameObject(world, "ActivitySelection");
        hub.AddComponent<Selection_Script>();
        Ui.MenuSounds(world);
        var canvas = Ui.Canvas(world);

        // Each row holds object name, sprite key, world position, operation, caption and lock
        // object name; a null lock name leaves the tile open.
        var tiles = new[]
        {
            ("Spa", "shell/tile_spa", new Vector2(-1.3f, 1.85f), "_spa", "Spa", (string)null),
            ("Makeup", "shell/tile_makeup", new Vector2(1.3f, 1.85f), "_makeup", "Makeup", "Makeup_Lock"),
            ("Girl_Dressup", "shell/tile_girl_dressup", new Vector2(-1.3f, -0.65f), "_girl_dressup", "Girl Dress Up", "Girl_Dressup_Lock"),
            ("Boy_Dressup", "shell/tile_boy_dressup", new Vector2(1.3f, -0.65f), "_boy_dressup", "Boy Dress Up", "Boy_Dressup_Lock"),
        };
        foreach (var (name, key, at, op, caption, lockName) in tiles)
        {
            var tile = Ui.SpriteButton(world, name, key, at, 10, hub, op);
            // The caption centre sits 0.75 below the tile's: Spa at (-1.3, 1.85) gets its text at
            // (-1.3, 1.1).
            var text = Ui.WorldLabel(world, canvas.transform, name + "_Text", caption, at + new Vector2(0, -0.75f), new Vector2(1.8f, 0.4f), 24, Color.white, Ui.Plum);
            text.gameObject.AddComponent<CanvasPin>().target = tile.transform;
            if (lockName == null) continue;
            tile.GetComponent<SpriteButton>().enabled = false;
            tile.GetComponent<SpriteRenderer>().color = Ui.LockedTint;
            text.color = Ui.LockedText;
            // Order 12 draws the lock over its tile's 10; for Makeup at (1.3, 1.85) it lands at
            // (2.1, 2.6).
            Ui.Sprite(world, lockName, "ui/lock", at + new Vector2(0.8f, 0.75f), 12, scale: 0.8f);
        }

        // Order 8 keeps this plain sprite behind the camera button, which is the part wired to the
        // hub.
        var photoTile = Ui.Sprite(world, "Photo_Tile", "shell/tile_photo", new Vector2(0, -3.15f), 8);
        var photoText = Ui.WorldLabel(world, canvas.transform, "Photo_Text", "Photo Studio", new Vector2(0, -3.9f), new Vector2(1.8f, 0.4f), 24, Color.white, Ui.Plum);
        var cam = Ui.SpriteButton(world, "Camera", "shell/camera", new Vector2(0, -3.0f), 10, hub, "camera", scale: 0.85f);
        cam.GetComponent<SpriteButton>().enabled = false;
        cam.GetComponent<SpriteRenderer>().color = Ui.LockedTint;
        cam.AddComponent<ButtonEffect>().enabled = false;
        // the camera has no lock sprite: its tile wears art with the lock drawn in until the camera opens
        var look = photoTile.AddComponent<LockedArt>();
        look.button = cam.GetComponent<SpriteButton>();
        look.open = world.Sprites.Get("shell/tile_photo");
        look.locked = world.Sprites.Get("shell/tile_photo_locked");
        look.caption = photoText;

        Ui.SpriteButton(world, "Back_Button", "ui/btn_back", new Vector2(-2.2f, 4.25f), 10, hub, "back", scale: 0.9f);
        Ui.WorldLabel(world, canvas.transform, "Hub_Heading", "Free Style", new Vector2(0.3f, 4.31f), new Vector2(2.5f, 0.56f), 38, Color.white, Ui.Plum);
        // Its two cards stand at x -2.05 and 2.05, either side of the photo tile.
        AdPanels.Hub(world, canvas.transform);
        Ui.RatePrompt(world, canvas.transform);
    }
}
