using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class MatchMakeupScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Match Makeup", 6, null);
}
