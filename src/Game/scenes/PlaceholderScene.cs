using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>A scene whose content is still to come: its name on screen and a way back.</summary>
public static class PlaceholderScene
{
    public static void Build(World world, Scene scene, string title) => Build(world, scene, title, -1, null);

    /// <summary>With a back button to build index <paramref name="backIndex"/>, or through the loading
    /// scene to <paramref name="backKey"/> when one is given.</summary>
    public static void Build(World world, Scene scene, string title, int backIndex, string backKey)
    {
        Ui.Backdrop(world, "shell/bg_loading");
        Ui.MenuSounds(world);
        var canvas = Ui.Canvas(world);
        Ui.Image(world, canvas.transform, "Plate", "shell/tip_plate", new Vector2(0, 40));
        Ui.Label(world, canvas.transform, "Title", title, new Vector2(10, 38), new Vector2(420, 80), 40, Ui.Plum);
        Ui.Label(world, canvas.transform, "Soon", "Coming soon!", new Vector2(0, -80), new Vector2(420, 60), 32, Color.white, Ui.Plum);
        if (backIndex < 0 && backKey == null) return;
        var back = new GameObject(world, "Placeholder").AddComponent<PlaceholderBack>();
        back.backIndex = backIndex;
        back.backKey = backKey;
        Ui.SpriteButton(world, "Back_Button", "ui/btn_back", new Vector2(-2.2f, 4.25f), 10, back.gameObject, "back", scale: 0.9f);
    }
}
