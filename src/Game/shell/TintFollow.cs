using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Wears the colour of another sprite, so a tile's frame and caption dim and light up with
/// the sprite the hub unlocks.</summary>
public class TintFollow : Behaviour
{
    public SpriteRenderer source;

    protected override void Start() => Apply();
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (source == null) return;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = source.color;
        var g = GetComponent<Graphic>();
        if (g != null) g.color = source.color;
    }
}
