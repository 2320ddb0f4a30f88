using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Shows a child what to do with a tool that has been brought out: while it waits at its place, ready
/// to be grabbed, its art bobs gently and a few sparkles rise from its tip. Pure look: it changes no
/// game state, and stops the moment the tool is held, put away or frozen.
/// </summary>
public class ToolHint : Behaviour
{
    public Vector2 place;
    public Transform art;
    public ParticleSystem glitter;
    public float bob = 0.07f, rate = 1.3f;

    Vector3 _artRest;
    bool _haveRest;

    protected override void Update()
    {
        if (art == null) return;
        if (!_haveRest) { _artRest = art.localPosition; _haveRest = true; }
        var drag = GetComponent<RubTool>();
        var here = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        bool waiting = drag != null && !drag.IsDestroyed && !drag.Held && Vector2.Distance(here, place) < 0.05f;
        float dy = waiting ? bob * MathF.Sin(World.Time.time * rate * 2 * MathF.PI) : 0;
        art.localPosition = _artRest + new Vector3(0, dy, 0);
        if (glitter == null) return;
        if (waiting && !glitter.isEmitting) glitter.Play();
        else if (!waiting && glitter.isEmitting) glitter.Stop();
    }
}
