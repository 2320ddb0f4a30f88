using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Touch feedback of a button: it dips to 92 % while pressed and springs back on release, with a
/// button pop. A disabled button gives a small shake instead, so a locked tile still answers.
/// </summary>
public class PressDip : Behaviour
{
    public const float Dip = 0.92f;
    public bool sound = true;

    Vector3 _rest;
    bool _haveRest, _down;

    bool Live()
    {
        var sb = GetComponent<SpriteButton>();
        if (sb != null) return sb.enabled;
        var b = GetComponent<Button>();
        return b == null || b.interactable;
    }

    protected override void OnPointerDown()
    {
        if (!_haveRest) { _rest = transform.localScale; _haveRest = true; }
        if (!Live())
        {
            World.Tweens.RotateTo(gameObject, z: transform.localEulerAngles.Z + 4, time: 0.08f, easetype: "easeInOutSine", looptype: "pingPong").SetLoop(LoopKind.PingPong, 4);
            return;
        }
        _down = true;
        World.Tweens.Scale(gameObject, new Vector3(_rest.X * Dip, _rest.Y * Dip, _rest.Z), 0.06f).SetEase(Ease.OutQuad);
        if (sound)
        {
            var a = World.Find("Button_Sound" + World.Random.Range(1, 6))?.GetComponent<AudioSource>();
            a?.Play();
        }
    }

    protected override void OnPointerUp() => Release();

    protected override void OnDisable()
    {
        if (_down) transform.localScale = _rest;
        _down = false;
    }

    void Release()
    {
        if (!_down) return;
        _down = false;
        World.Tweens.Scale(gameObject, _rest, 0.25f).SetEase(Ease.OutBack);
    }
}
