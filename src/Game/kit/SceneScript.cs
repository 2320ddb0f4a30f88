using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// What every scene controller does the same way: the button and win sounds drawn 1 to 5, sounds and
/// effects played by object name, 0.3 s slides to a local position, the girl's laugh loop and the
/// confetti burst. Objects are found by name when needed; a missing one is logged and the scene goes on.
/// </summary>
public abstract class SceneScript : Behaviour
{
    /// <summary>The game's usual move: 0.3 s, ease OutQuad.</summary>
    public const float Slide = 0.3f;
    public const string Confetti = "ConfettiExplosionRainbowLooped", Sparkles = "Sparkles";

    public void button_sound() => Play("Button_Sound" + World.Random.Range(1, 6));
    public void win_sound() => Play("Win_Sound" + World.Random.Range(1, 6));

    /// <summary>Plays the sound or the particle effect on the object of that name.</summary>
    protected void Play(string name) => SceneFx.Play(World, name);
    protected void Stop(string name) => SceneFx.Stop(World, name);

    /// <summary>The laugh loop: wait <paramref name="first"/>, laugh, wait <paramref name="then"/>, again.</summary>
    protected IEnumerator LaughLoop(float first, float then)
    {
        while (true)
        {
            yield return new WaitForSeconds(first);
            Play("Laugh_Sound");
            yield return new WaitForSeconds(then);
        }
    }

    /// <summary>Waits while a full-screen advert (the loading scene's interstitial) covers the scene,
    /// so what the scene shows first is not shown under it.</summary>
    protected IEnumerator WhileAdvertShown()
    {
        while (AdOverlay.Existing(World) is { FullScreen: not AdOverlay.Kind.None }) yield return null;
    }

    /// <summary>The rainbow confetti, stopped after <paramref name="stopAfter"/> seconds.</summary>
    protected void ConfettiBurst(float stopAfter)
    {
        Play(Confetti);
        StartCoroutine(StopLater(Confetti, stopAfter));
    }

    IEnumerator StopLater(string name, float after)
    {
        yield return new WaitForSeconds(after);
        Stop(name);
    }

    /// <summary>Moves the object to a local position (z 0) in 0.3 s, ease OutQuad.</summary>
    protected void SlideTo(string name, Vector2 to, float duration = Slide) => SlideTo(Named(name), to, duration);

    protected void SlideTo(GameObject g, Vector2 to, float duration = Slide)
    {
        if (g != null) World.Tweens.MoveLocal(g, new Vector3(to.X, to.Y, 0), duration).SetEase(Ease.OutQuad);
    }

    protected GameObject Named(string name)
    {
        var g = World.Find(name);
        if (g == null) World.Log.Error($"{GetType().Name}: no active object named '{name}'");
        return g;
    }

    protected T Get<T>(string name) where T : class => World.Get<T>(name);

    protected SpriteRenderer Renderer(string name) => Get<SpriteRenderer>(name);
}
