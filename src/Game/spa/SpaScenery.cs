using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// How the spa's face layers look as the steps go: foam and mask paste appear dab by dab where the
/// soap and the brush have passed and wash off where the shower has passed; the wet sheen shows
/// where the foam or paste is gone and dries where the towel has passed. The controller only
/// switches the layers' renderers and the water's sorting order; this reads the hotspots and sets
/// what is seen (dab renderers and layer alphas). Pure scene look: it changes no game state.
/// </summary>
public class SpaSkin : Behaviour
{
    public SpriteRenderer soapLayer, waterLayer, dustLayer, purpleLayer;
    public GameObject soapHolder, waterHolder, maskHolder;
    /// <summary>One foam dab per soap hotspot and one paste dab per mask hotspot, in child order.</summary>
    public SpriteRenderer[] foamDabs = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] pasteDabs = Array.Empty<SpriteRenderer>();
    /// <summary>Counts at which a layer looks complete (the steps' goals).</summary>
    public int soapGoal = 220, washGoal = 220, towelGoal = 236, maskGoal = 260, wash2Goal = 260;
    /// <summary>The water layer's order while it lies above everything it wets.</summary>
    public int waterOnTop = 10;

    bool[] _soaped = Array.Empty<bool>(), _pasted = Array.Empty<bool>();

    protected override void Start()
    {
        _soaped = new bool[foamDabs.Length];
        _pasted = new bool[pasteDabs.Length];
    }

    protected override void LateUpdate()
    {
        int foam = Paint(soapHolder, soapLayer, foamDabs, _soaped, out int washed);
        int paste = Paint(maskHolder, purpleLayer, pasteDabs, _pasted, out int washed2);

        // the whole layer fills in over the dabs as the step nears its goal
        SetAlpha(soapLayer, Ramp(foam, soapGoal, 0.35f));
        SetAlpha(purpleLayer, Ramp(paste, maskGoal, 0.35f));
        SetAlpha(dustLayer, 1 - Ramp(washed, washGoal, 0f));

        if (waterLayer != null)
        {
            float a;
            if (waterLayer.sortingOrder < waterOnTop)
            {
                // under the foam or paste: wet only where the shower has been
                a = soapHolder != null && soapHolder.activeInHierarchy ? Ramp(washed, washGoal, 0f)
                    : maskHolder != null && maskHolder.activeInHierarchy ? Ramp(washed2, wash2Goal, 0f) : 0f;
            }
            else
            {
                int dried = waterHolder != null && waterHolder.activeInHierarchy ? CountMarks(waterHolder) : 0;
                a = 1 - Ramp(dried, towelGoal, 0f);
            }
            SetAlpha(waterLayer, a);
        }
    }

    /// <summary>Dabs show where the hotspot was used up and its mark (the shower's) is not yet shown.</summary>
    static int Paint(GameObject holder, SpriteRenderer layer, SpriteRenderer[] dabs, bool[] used, out int washed)
    {
        washed = 0;
        if (holder == null) return 0;
        var t = holder.transform;
        bool layerOn = layer != null && layer.enabled;
        int shown = 0, n = Math.Min(t.childCount, dabs.Length);
        for (int i = 0; i < n; i++)
        {
            var h = t.GetChild(i);
            if (!h.gameObject.activeSelf) used[i] = true;
            bool wet = h.childCount > 0 && h.GetChild(0).gameObject.activeSelf;
            if (wet) washed++;
            bool show = layerOn && used[i] && !wet;
            if (show) shown++;
            var d = dabs[i];
            if (d != null && d.enabled != show) d.enabled = show;
        }
        return shown;
    }

    static int CountMarks(GameObject holder)
    {
        int n = 0;
        var t = holder.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var h = t.GetChild(i);
            if (h.childCount > 0 && h.GetChild(0).gameObject.activeSelf) n++;
        }
        return n;
    }

    /// <summary>0 below <paramref name="from"/> of the goal, 1 at the goal, smooth between.</summary>
    public static float Ramp(int count, int goal, float from)
    {
        if (goal <= 0) return 1;
        float f = Math.Clamp(((float)count / goal - from) / (1 - from), 0, 1);
        return f * f * (3 - 2 * f);
    }

    static void SetAlpha(SpriteRenderer sr, float a)
    {
        if (sr != null && sr.color.a != a) sr.color = sr.color.WithAlpha(a);
    }
}

/// <summary>
/// The mask bowl's cues: when the mask table starts waiting, the bowl comes onto the counter and
/// mixes the paste; when the mask step is over, the mixed bowl is carried off and the used bowl,
/// brush resting in it, is set down on the other side of the counter.
/// </summary>
public class MaskBowlCue : Behaviour
{
    public BowlMixingAnimation bowl;
    public SpriteButton maskTable;
    public GameObject maskHolder;
    public Vector2 workPlace = new(1.95f, -2.45f);
    public string readyBowl = "Mask_Bowl_Ready";
    public Vector2 readyPlace = new(-0.95f, -2.5f);
    public float moveDuration = 0.6f;

    bool _mixing, _sawMask, _done;

    protected override void Update()
    {
        if (!_mixing && maskTable != null && maskTable.enabled)
        {
            _mixing = true;
            World.Tweens.MoveLocal(gameObject, new Vector3(workPlace, 0), Girl_Spa_Script.Slide);
            bowl?.StartAnimation();
        }
        if (maskHolder == null || _done) return;
        if (maskHolder.activeSelf) _sawMask = true;
        else if (_sawMask)
        {
            // the brush is back: swap the mixing bowl for the used one
            _done = true;
            bowl?.CompleteAnimation(gameObject.name, readyBowl, readyPlace.X, readyPlace.Y, moveDuration);
        }
    }
}

/// <summary>Shows another sprite while a particle effect emits (the shower head while it sprays).</summary>
public class SpraySprite : Behaviour
{
    public ParticleSystem spray;
    public Sprite idle, spraying;

    protected override void LateUpdate()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || spray == null) return;
        var want = spray.isEmitting ? spraying : idle;
        if (want != null && sr.sprite != want) sr.sprite = want;
    }
}
