using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.DemoParts;

/// <summary>Follows the pointer while held, keeping the spot where it was picked up under it.</summary>
public sealed class DemoDraggable : Behaviour
{
    public int drops;
    public bool dragging;
    Vector2 _grip;

    Vector2 Pos => new(transform.position.X, transform.position.Y);

    protected override void OnPointerDown()
    {
        dragging = true;
        _grip = Pos - World.Input.WorldPosition;
    }

    protected override void OnPointerDrag()
    {
        var p = World.Input.WorldPosition + _grip;
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
    }

    protected override void OnPointerUp()
    {
        dragging = false;
        drops++;
        World.Log.Info("dropped");
    }
}

/// <summary>The demo's UI button: a sound and a burst of sparkles on each click.</summary>
public sealed class DemoButton : Behaviour
{
    public int clicks;
    public ParticleSystem sparkles;

    /// <summary>Bound to the button as its operation.</summary>
    public void PlayClick()
    {
        clicks++;
        World.Log.Info("clicked");
        GetComponent<AudioSource>()?.Play();
        sparkles?.Play();
    }
}

/// <summary>A spot that goes away when something dragged touches it.</summary>
public sealed class DemoSpot : Behaviour
{
    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (other.gameObject.GetComponent<DemoDraggable>() == null) return;
        World.Log.Info($"spot {name} cleaned");
        gameObject.SetActive(false);
    }
}

/// <summary>Routines the demo's sprite buttons run.</summary>
public sealed class DemoController : Behaviour
{
    public int homeTaps;

    void GoHome()
    {
        homeTaps++;
        World.Log.Info("home");
        World.Scenes.LoadScene(0);
    }
}
