using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class MatchDressupScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Match Dress Up", 11, null);
}
