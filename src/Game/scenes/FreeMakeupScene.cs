using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class FreeMakeupScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Makeup", -1, "selection");
}
