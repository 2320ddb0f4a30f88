using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class LevelSelectionScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Level Selection", 4, null);
}
