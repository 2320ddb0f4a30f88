using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

public static class GirlDressupScene
{
    public static void Build(World world, Scene scene) => PlaceholderScene.Build(world, scene, "Girl Dress Up", -1, "selection");
}
