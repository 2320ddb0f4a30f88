using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Keeps a canvas element on the world object it belongs to (a caption on a sprite button):
/// it follows the object's moves and, while the object dips and springs back under a press, its scale.
/// Where it stands from the object is taken when it starts.</summary>
public class CanvasPin : Behaviour
{
    public Transform target;

    Vector3 _offset, _scale;
    float _targetScale;

    Vector3 Anchor() => transform.parent != null ? transform.parent.InverseTransformPoint(target.position) : target.position;

    protected override void Start()
    {
        if (target == null) return;
        _offset = transform.localPosition - Anchor();
        _scale = transform.localScale;
        _targetScale = target.localScale.X;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed || _targetScale == 0) return;
        float k = target.localScale.X / _targetScale;
        transform.localPosition = Anchor() + _offset * k;
        transform.localScale = new Vector3(_scale.X * k, _scale.Y * k, _scale.Z);
    }
}
