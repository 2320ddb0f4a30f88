using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class PhotoScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Photo Studio", -1, "selection");
}
