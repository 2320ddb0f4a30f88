/*
 * Lists the promoted games, each with a function that reads its store link from the settings
 * passed in.
 */
namespace SalonDay.Game;

/// <summary>Our other games, the ones every house advert promotes: name, icon art, store page.</summary>
public static class HouseGames
{
    public sealed record Game(string Name, string IconKey, string Tagline, Func<GameSettings, string> Link);

    public const string Studio = "SalonDay Studio";

    public static readonly Game[] All =
    {
        new("Cupcake Cafe", "ads/icon_cupcake_cafe", "Bake and decorate sweet cupcakes!", s => s.CupcakeCafeLink),
        new("Nail Party", "ads/icon_nail_party", "Paint glittery nails for your friends!", s => s.NailPartyLink),
        new("Kitty Salon", "ads/icon_kitty_salon", "Wash, brush and dress up cute kittens!", s => s.KittySalonLink),
    };

    /// <summary>
    /// Must stay below All, because static fields are set in textual order and All would still be
    /// null.
    /// </summary>
    public static readonly string[] Names = All.Select(g => g.Name).ToArray();
}
