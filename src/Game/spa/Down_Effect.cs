using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Turns a press on its object into the shower spray: it runs while the pointer is held down.</summary>
public class Down_Effect : Behaviour
{
    public event Action ActionDownEvent;
    // part of the drag family's surface; a spray that never moves has nothing to report
#pragma warning disable CS0067
    public event Action ActionMoveEvent;
#pragma warning restore CS0067
    public event Action ActionUpEvent;

    static readonly string[] Spray = { "Shower_Particle1", "Shower_Particle2" };

    protected override void Start() => World.Input.multiTouchEnabled = false;

    protected override void OnPointerDown()
    {
        World.Input.cursorVisible = true;
        ActionDownEvent?.Invoke();
        foreach (var p in Spray) SceneFx.Play(World, p);
    }

    protected override void OnPointerUp()
    {
        World.Input.cursorVisible = true;
        ActionUpEvent?.Invoke();
        foreach (var p in Spray) SceneFx.Stop(World, p);
    }
}
