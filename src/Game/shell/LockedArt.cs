using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>A tile whose button has no lock badge of its own: while that button is off the tile shows
/// its locked art (dimmed, with the lock drawn in) and a pale caption; once the hub opens the button,
/// its full-colour art and a white caption.</summary>
public class LockedArt : Behaviour
{
    public SpriteButton button;
    public Sprite locked, open;
    public Text caption;

    protected override void Start() => Apply();
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        bool on = button != null && button.enabled;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = on ? open : locked;
        if (caption != null) caption.color = on ? Color.white : Scenes.Ui.LockedText;
    }
}
