using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class BoyDressupScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Boy Dress Up", -1, "selection");
}
