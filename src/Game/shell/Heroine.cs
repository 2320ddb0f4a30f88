using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;

namespace SalonDay.Game;

/// <summary>
/// The heroine of the front screens: the girl at full length ("Girl"), blinking and waving, who pops
/// up with a little bounce when the screen opens. She stands behind the screen's own buttons and cards.
/// </summary>
public static class Heroine
{
    // the figure at rig scale 1 (see the girl's manifest): soles and crown above the root, body centre beside it
    const float SolesY = -0.87f, CrownY = 5.3f, CentreX = -0.33f;
    /// <summary>Her layers move this far down the sorting orders, below the menus' sprites (order 10).</summary>
    public const int OrderShift = -30;

    /// <summary>Builds her standing with her soles at <paramref name="soles"/>, <paramref name="height"/> units tall.</summary>
    public static GirlRig Build(World world, Vector2 soles, float height, float delay = 0.5f)
    {
        float s = height / (CrownY - SolesY);
        var rig = GirlRig.Build(world, null, new Vector2(soles.X - CentreX * s, soles.Y - SolesY * s), new BodyOptions { Wave = true, Scale = s });
        foreach (var sr in rig.Root.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingOrder += OrderShift;
        var pop = rig.Root.AddComponent<PopUp>();
        pop.delay = delay;
        return rig;
    }
}

/// <summary>Grows its object from nothing to its built scale with an overshoot, after a delay,
/// about its own position (a character's is at her feet, so she springs up from the floor).</summary>
public class PopUp : Behaviour
{
    public float delay = 0.5f, duration = 0.45f;
    Vector3 _scale;
    float _t0;

    protected override void Start()
    {
        _scale = transform.localScale;
        _t0 = World.Time.time + delay;
        transform.localScale = new Vector3(0, 0, 1);
    }

    protected override void Update()
    {
        float t = (World.Time.time - _t0) / duration;
        if (t < 0) return;
        float k = t >= 1 ? 1 : Easing.Evaluate(Ease.OutBack, t);
        transform.localScale = new Vector3(_scale.X * k, _scale.Y * k, _scale.Z);
        if (t >= 1) enabled = false;
    }
}
