using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Which optional layers a face is built with.</summary>
[Flags]
public enum FaceParts { None = 0, Robe = 1, Hair = 2, All = Robe | Hair }

/// <summary>
/// The girl's face, built from the face layers. Every layer is drawn on the same 540 x 720 px canvas
/// and placed at the same spot, so any overlay added with <see cref="AddLayer"/> lines up with the face
/// below it. The rig may be nested under any parent at any scale (the full-length girl's head is this
/// face scaled down): art coordinates (px from the canvas' top left) convert to the rig's local units
/// with <see cref="Local"/>, and to the world with <see cref="WorldOf"/>. The robe and the hair are
/// optional; every sorting order is offset by the rig's base order.
/// </summary>
public sealed class FaceRig
{
    public const float CanvasWidthPx = 540, CanvasHeightPx = 720, PxPerUnit = 96;

    // sorting orders of the base layers; overlays go between Features and HairFront
    public const int HairBackOrder = 0, EarsOrder = 1, HeadOrder = 2, RobeOrder = 3, FeaturesOrder = 4,
        BrowsOrder = 5, HairFrontOrder = 12;

    public GameObject Root { get; private set; }
    public World World { get; private set; }
    /// <summary>Absent layers (robe, hair) are null.</summary>
    public SpriteRenderer HairBack, Ears, Head, Robe, Eyes, EyesClosed, Nose, Mouth, Brows, Lashes, HairFront;
    public FaceMood Mood { get; private set; }
    /// <summary>Added to every order the rig sets, so the face can sit inside a body's layers.</summary>
    public int BaseOrder { get; private set; }

    /// <summary>Builds the face under <paramref name="parent"/> (or as a root) at a local position;
    /// scale its <see cref="Root"/> to any size.</summary>
    public static FaceRig Build(World world, Transform parent, Vector2 position, string name = "Face", FaceParts parts = FaceParts.All,
        int baseOrder = 0)
    {
        var rig = new FaceRig { World = world, Root = new GameObject(world, name, parent), BaseOrder = baseOrder };
        rig.Root.transform.localPosition = new Vector3(position.X, position.Y, 0);
        bool hair = parts.HasFlag(FaceParts.Hair);
        if (hair) rig.HairBack = rig.AddLayer("Hair_Back", "face/hair_back", HairBackOrder);
        rig.Ears = rig.AddLayer("Ears", "face/ears", EarsOrder);
        rig.Head = rig.AddLayer("Head", "face/head", HeadOrder);
        if (parts.HasFlag(FaceParts.Robe)) rig.Robe = rig.AddLayer("Robe", "face/robe", RobeOrder);
        rig.Eyes = rig.AddLayer("Eyes", "face/eyes_open", FeaturesOrder);
        rig.EyesClosed = rig.AddLayer("Eyes_Closed", "face/eyes_closed", FeaturesOrder);
        rig.EyesClosed.enabled = false;
        rig.Nose = rig.AddLayer("Nose", "face/nose", FeaturesOrder);
        rig.Mouth = rig.AddLayer("Mouth", "face/mouth_smile", FeaturesOrder);
        rig.Brows = rig.AddLayer("Brows", "face/brows", BrowsOrder);
        rig.Lashes = rig.AddLayer("Lashes", "face/lashes", BrowsOrder);
        if (hair) rig.HairFront = rig.AddLayer("Hair_Front", "face/hair_front", HairFrontOrder);

        rig.Mood = rig.Root.AddComponent<FaceMood>();
        rig.Mood.eyesClosed = rig.EyesClosed;
        rig.Mood.lashes = rig.Lashes;
        rig.Mood.mouth = rig.Mouth;
        rig.Mood.smile = rig.Mouth.sprite;
        return rig;
    }

    /// <summary>An overlay drawn on the face's canvas; it lines up with every other layer.
    /// Added after the base layers, so it draws above them at an equal order.</summary>
    public SpriteRenderer AddLayer(string objectName, string spriteKey, int order)
    {
        var go = new GameObject(World, objectName, Root.transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = spriteKey == null ? null : World.Sprites.Get(spriteKey);
        sr.sortingOrder = BaseOrder + order;
        // the hair's front layer stays the last child, so overlays of equal order draw below it
        if (HairFront != null && HairFront.gameObject != go) HairFront.transform.SetAsLastSibling();
        return sr;
    }

    /// <summary>An overlay on the open eyes (lens, eye shade, lashes): drawn above them and below the
    /// closed lids, so a blink covers it.</summary>
    public SpriteRenderer AddEyeLayer(string objectName, string spriteKey)
    {
        var sr = AddLayer(objectName, spriteKey, FeaturesOrder);
        sr.transform.SetSiblingIndex(EyesClosed.transform.GetSiblingIndex());
        return sr;
    }

    /// <summary>An overlay drawn on the smiling mouth (lipstick). While the mouth shows
    /// <paramref name="laughMouth"/>, a companion layer ("NAME_Laugh") shows the sprite that
    /// <paramref name="laughKeyOf"/> gives for the overlay's sprite name in its place, so the overlay
    /// itself keeps its sprite; under any other mouth it fades out.</summary>
    public SpriteRenderer AddMouthLayer(string objectName, string spriteKey, Sprite laughMouth = null, Func<string, string> laughKeyOf = null)
    {
        var sr = AddLayer(objectName, spriteKey, FeaturesOrder);
        SpriteRenderer laugh = null;
        if (laughMouth != null && laughKeyOf != null)
        {
            laugh = AddLayer(objectName + "_Laugh", null, FeaturesOrder);
            laugh.enabled = false;
        }
        Mood.mouthLayers.Add(new FaceMood.MouthLayer(sr, laugh, laughMouth, laughKeyOf == null ? null : n => World.Sprites.Get(laughKeyOf(n))));
        return sr;
    }

    /// <summary>Art px (from the canvas' top left, y down) to the rig's local units (centre origin, y up).</summary>
    public static Vector2 Local(float px, float py) =>
        new((px - CanvasWidthPx / 2) / PxPerUnit, (CanvasHeightPx / 2 - py) / PxPerUnit);

    public static Vector2 Local(Vector2 px) => Local(px.X, px.Y);

    /// <summary>Art px to world units, wherever the rig stands.</summary>
    public Vector2 WorldOf(float px, float py)
    {
        var w = Root.transform.TransformPoint(new Vector3(Local(px, py), 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>A child object at an art position (px).</summary>
    public GameObject AddAt(string objectName, float px, float py)
    {
        var go = new GameObject(World, objectName, Root.transform);
        go.transform.localPosition = new Vector3(Local(px, py), 0);
        return go;
    }

    /// <summary>A hotspot holder under the face: at least <paramref name="count"/> trigger boxes tagged
    /// <paramref name="tag"/> laid over the region, sized for a tool tip of <paramref name="tip"/> world
    /// units at the face's present scale. Its direct children are the hotspots.</summary>
    public GameObject AddHotspots(string holderName, string tag, FaceMap.Region region, int count, float phase, float tip)
    {
        float scale = Root.transform.lossyScale.X;
        var layout = FaceMap.Lay(region, count, phase, tip, scale);
        var holder = new GameObject(World, holderName, Root.transform);
        float local = layout.hotspotSize / (scale == 0 ? 1 : scale);
        for (int i = 0; i < layout.points.Count; i++)
        {
            var h = new GameObject(World, tag + "_spot_" + (i + 1).ToString("000"), holder.transform);
            h.transform.localPosition = new Vector3(layout.points[i], 0);
            h.tag = tag;
            var box = h.AddComponent<BoxCollider2D>();
            box.size = new Vector2(local, local);
            box.isStatic = true; // touched by the tools, never by each other
        }
        return holder;
    }
}

/// <summary>
/// Keeps the face alive: the eyes blink now and then, and the mouth answers the girl's voice
/// sounds (laughing while a giggle plays, and so on) before going back to its smile.
/// </summary>
public class FaceMood : Behaviour
{
    public SpriteRenderer eyesClosed;
    /// <summary>Hidden while the eyes are closed (the closed eyes draw their own).</summary>
    public SpriteRenderer lashes;
    public SpriteRenderer mouth;
    public Sprite smile;
    /// <summary>Makeup drawn on the smiling mouth; under the laughing mouth its laugh companion shows
    /// the matching sprite instead.</summary>
    public sealed record MouthLayer(SpriteRenderer smileLayer, SpriteRenderer laughLayer, Sprite laughMouth, Func<string, Sprite> laughOf)
    {
        public readonly Dictionary<string, Sprite> Cache = new();
    }

    public readonly List<MouthLayer> mouthLayers = new();
    /// <summary>While this renderer is on, it takes the place of <see cref="lashes"/> (drawn lashes).</summary>
    public SpriteRenderer lashesCover;
    /// <summary>Sound object name and the mouth shown while it plays; the first playing one wins.</summary>
    public readonly List<(string sound, Sprite mouth)> reactions = new();
    public float blinkEvery = 3.2f, blinkFor = 0.14f;
    /// <summary>While this says so the eyes stay shut (slices over them, for example).</summary>
    public Func<bool> keepClosed;

    float _nextBlink, _openAt;
    AudioSource[] _sources = Array.Empty<AudioSource>();

    protected override void Start()
    {
        _nextBlink = World.Time.time + blinkEvery * 0.5f;
        // the sounds are found once; a missing one simply never moves the mouth
        _sources = new AudioSource[reactions.Count];
        for (int i = 0; i < _sources.Length; i++) _sources[i] = World.FindIncludingInactive(reactions[i].sound)?.GetComponent<AudioSource>();
    }

    void Dress(MouthLayer m, Sprite mouthNow)
    {
        var main = m.smileLayer;
        if (main == null) return;
        bool smiling = mouthNow == smile;
        Sprite laugh = null;
        if (!smiling && mouthNow == m.laughMouth && m.laughLayer != null && main.enabled && main.sprite != null)
        {
            if (!m.Cache.TryGetValue(main.sprite.name, out laugh)) m.Cache[main.sprite.name] = laugh = m.laughOf(main.sprite.name);
        }
        float a = smiling ? 1 : 0;
        if (main.color.a != a) main.color = main.color.WithAlpha(a);
        if (m.laughLayer == null) return;
        bool on = laugh != null;
        if (m.laughLayer.enabled != on) m.laughLayer.enabled = on;
        if (on && m.laughLayer.sprite != laugh) m.laughLayer.sprite = laugh;
    }

    protected override void Update()
    {
        var now = World.Time.time;
        if (eyesClosed != null)
        {
            bool blinking = now < _openAt;
            if (!blinking && now >= _nextBlink)
            {
                blinking = true;
                _openAt = now + blinkFor;
                // a little irregular, like a person
                _nextBlink = now + blinkEvery * World.Random.Range(0.7f, 1.3f);
            }
            bool shut = blinking || (keepClosed?.Invoke() ?? false);
            if (eyesClosed.enabled != shut) eyesClosed.enabled = shut;
            bool showLashes = !shut && !(lashesCover != null && lashesCover.enabled && lashesCover.sprite != null);
            if (lashes != null && lashes.enabled != showLashes) lashes.enabled = showLashes;
        }
        if (mouth == null) return;
        Sprite want = smile;
        for (int i = 0; i < _sources.Length; i++)
        {
            var s = _sources[i];
            if (s != null && !s.IsDestroyed && s.isPlaying) { want = reactions[i].mouth; break; }
        }
        if (mouth.sprite != want) mouth.sprite = want;
        foreach (var m in mouthLayers) Dress(m, want);
    }
}
