using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>How long the player has left the pointer alone (no press, release or move): the guides
/// show their pointing hand after a while of it.</summary>
public sealed class IdleWatch
{
    Vector2 _lastScreen;
    bool _lastHeld;
    float _since;

    public void Start(World w)
    {
        _since = w.Time.time;
        _lastScreen = w.Input.screenPosition;
    }

    /// <summary>Called once a frame: the seconds since the last touch.</summary>
    public float Tick(World w)
    {
        float now = w.Time.time;
        var input = w.Input;
        if (input.held || input.held != _lastHeld || Vector2.DistanceSquared(input.screenPosition, _lastScreen) > 1f) _since = now;
        _lastHeld = input.held;
        _lastScreen = input.screenPosition;
        return now - _since;
    }
}
