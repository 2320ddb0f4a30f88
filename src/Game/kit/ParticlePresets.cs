using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>The effects every activity scene has, tuned once: the praise sparkles and the rainbow confetti.</summary>
public static class ParticlePresets
{
    /// <summary>A burst of small stars over a circle of <paramref name="radius"/>.</summary>
    public static ParticleSystem Sparkles(World w, Transform parent, Vector2 at, string spriteKey, int order, float radius = 1.6f)
    {
        var p = Effect(w, SceneScript.Sparkles, parent, at, spriteKey, order);
        p.shape = EmitShape.Circle;
        p.shapeSize = new Vector2(radius, 0);
        p.burstCount = 22;
        p.rateOverTime = 25;
        p.duration = 0.5f;
        p.loop = false;
        p.lifetimeMin = 0.5f; p.lifetimeMax = 1.0f;
        p.speedMin = 0.2f; p.speedMax = 0.8f;
        p.startSizeMin = 0.14f; p.startSizeMax = 0.34f;
        p.spinMin = -120; p.spinMax = 120;
        p.endColor = new Color(1, 0.95f, 0.7f, 0);
        return p;
    }

    /// <summary>"ConfettiExplosionRainbowLooped": paper bits of every sprite given, falling from a line
    /// across the top; the first sprite's effect leads and the others follow its play and stop.</summary>
    public static ParticleSystem Confetti(World w, Transform parent, Vector2 at, int order, params string[] spriteKeys)
    {
        var lead = Effect(w, SceneScript.Confetti, parent, at, spriteKeys[0], order);
        Paper(lead);
        for (int i = 1; i < spriteKeys.Length; i++)
            Paper(Effect(w, "Confetti" + (i + 1), lead.transform, Vector2.Zero, spriteKeys[i], order));
        lead.gameObject.AddComponent<ParticleGroup>();
        return lead;
    }

    public static ParticleSystem Effect(World w, string name, Transform parent, Vector2 at, string spriteKey, int order)
    {
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.spriteKey = spriteKey;
        p.sortingOrder = order;
        return p;
    }

    static void Paper(ParticleSystem p)
    {
        p.shape = EmitShape.Box;
        p.shapeSize = new Vector2(5.8f, 0.2f);
        p.direction = 270; p.spread = 60;
        p.speedMin = 1.2f; p.speedMax = 3f;
        p.gravity = new Vector2(0, -1.5f);
        p.burstCount = 12;
        p.rateOverTime = 14;
        p.lifetimeMin = 2.5f; p.lifetimeMax = 4f;
        p.startSizeMin = 0.1f; p.startSizeMax = 0.18f;
        p.endSizeFactor = 1f;
        p.spinMin = -400; p.spinMax = 400;
        p.startColor = Color.white;
        p.endColor = new Color(1, 1, 1, 0.2f);
    }
}

/// <summary>Makes child effects follow their parent effect's play and stop (rainbow confetti from several sprites).</summary>
public class ParticleGroup : Behaviour
{
    protected override void LateUpdate()
    {
        var main = GetComponent<ParticleSystem>();
        if (main == null) return;
        for (int i = 0; i < transform.childCount; i++)
        {
            var p = transform.GetChild(i).gameObject.GetComponent<ParticleSystem>();
            if (p == null || p.isEmitting == main.isEmitting) continue;
            if (main.isEmitting) p.Play(); else p.Stop();
        }
    }
}
