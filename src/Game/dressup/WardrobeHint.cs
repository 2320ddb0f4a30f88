using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Shows a child who cannot read what to touch next: once an item of the open category is on, a
/// soft pulsing ring goes round the first category not yet chosen (leaving out those that exclude a
/// chosen one); when the look is complete the ring goes and "Next" breathes instead.
/// </summary>
public class WardrobeHint : Behaviour
{
    public DressupScript controller;
    public CategoryDef[] table = Array.Empty<CategoryDef>();
    /// <summary>The category buttons, parallel to <see cref="table"/>.</summary>
    public Transform[] buttons = Array.Empty<Transform>();
    public GameObject next;

    CategoryDef _open;
    bool _pulsing, _nextPulsing;

    protected override void Start()
    {
        controller.Opened += c => _open = c;
    }

    /// <summary>The category open when the scene starts.</summary>
    public void Opened(CategoryDef c) => _open = c;

    protected override void LateUpdate()
    {
        var img = GetComponent<Image>();
        if (controller.Rewarded)
        {
            img.enabled = false;
            if (!_nextPulsing && next != null)
            {
                _nextPulsing = true;
                // after its slide in
                World.Tweens.Scale(next, new Vector3(1.08f, 1.08f, 1), 0.55f).SetEase(Ease.InOutSine).SetDelay(0.35f).SetLoopPingPong();
            }
            return;
        }
        int at = -1;
        if (_open != null && controller.Wardrobe.Chosen(_open))
            at = Array.FindIndex(table, c => !controller.Wardrobe.Chosen(c) && !c.Excludes.Any(id => Array.Find(table, t => t.Id == id) is CategoryDef x && controller.Wardrobe.Chosen(x)));
        img.enabled = at >= 0;
        if (at < 0) return;
        transform.localPosition = buttons[at].localPosition;
        if (_pulsing) return;
        _pulsing = true;
        World.Tweens.Scale(gameObject, new Vector3(1.12f, 1.12f, 1), 0.5f).SetEase(Ease.InOutSine).SetLoopPingPong();
    }
}
