using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Sounds and particle effects found by object name: the one way controllers and tools play them.
/// A missing object, or one with neither a sound nor an effect, is logged and the scene goes on.</summary>
public static class SceneFx
{
    public static void Play(World world, string name)
    {
        var g = Find(world, name);
        if (g == null) return;
        var a = g.GetComponent<AudioSource>();
        if (a != null) { a.Play(); return; }
        var p = g.GetComponent<ParticleSystem>();
        if (p != null) { p.Play(); return; }
        world.Log.Error($"'{name}' has neither a sound nor a particle effect");
    }

    public static void Stop(World world, string name)
    {
        var g = Find(world, name);
        if (g == null) return;
        var a = g.GetComponent<AudioSource>();
        if (a != null) { a.Stop(); return; }
        var p = g.GetComponent<ParticleSystem>();
        if (p != null) { p.Stop(); return; }
        world.Log.Error($"'{name}' has neither a sound nor a particle effect");
    }

    /// <summary>Starts a sound only when it is not already playing (rubbing loops, snips).</summary>
    public static void PlayIfIdle(World world, string name)
    {
        var a = world.Get<AudioSource>(name);
        if (a != null && !a.isPlaying) a.Play();
    }

    public static bool IsPlaying(World world, string name)
    {
        var g = world.Find(name);
        return g?.GetComponent<AudioSource>()?.isPlaying ?? g?.GetComponent<ParticleSystem>()?.isEmitting ?? false;
    }

    static GameObject Find(World world, string name)
    {
        var g = world.Find(name);
        if (g == null) world.Log.Error($"no active object named '{name}'");
        return g;
    }
}
