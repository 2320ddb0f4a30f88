using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>A scene whose content is not built yet: its name on screen.</summary>
public static class PlaceholderScene
{
    public static void Build(World world, Scene scene, string title)
    {
        var canvas = Canvas.Create(world);
        var label = new GameObject(world, "Title", canvas.transform);
        label.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(500, 80);
        label.AddComponent<Text>().text = title;
    }
}
