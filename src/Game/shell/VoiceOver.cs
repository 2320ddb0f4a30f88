using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>The voice-over switch silences the girl's voice sounds (the sound bank's "Voice" group).</summary>
public static class VoiceOver
{
    public const string Group = "Voice";

    public static bool IsOn(World world) => world.Store.GetInt("voiceover_info") != 1;

    public static void Apply(World world) => world.Audio.SetGroupMuted(Group, !IsOn(world));
}
