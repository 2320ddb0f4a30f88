using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Frame animation on the object's sprite renderer; also plays its frames backwards on
/// another object by name.</summary>
public class BlinkAnimation : Behaviour
{
    public Sprite[] animArray = Array.Empty<Sprite>();
    /// <summary>Seconds per frame.</summary>
    public float time = 0.5f;
    public bool loop;

    Coroutine _forward;

    protected override void Start() => statCardAnimation();

    /// <summary>Starts the forward animation (again, from frame 0).</summary>
    public void statCardAnimation()
    {
        if (_forward != null) StopCoroutine(_forward);
        _forward = StartCoroutine(Forward());
    }

    IEnumerator Forward()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null) { World.Log.Error($"BlinkAnimation on '{gameObject.Path}' has no sprite renderer"); yield break; }
        if (loop && (animArray == null || animArray.Length == 0))
        {
            // an endless loop over nothing would never yield
            World.Log.Error($"BlinkAnimation on '{gameObject.Path}' loops over no frames");
            yield break;
        }
        do
        {
            for (int i = 0; i < (animArray?.Length ?? 0); i++)
            {
                yield return new WaitForSeconds(time);
                sr.sprite = animArray[i];
            }
        } while (loop);
    }

    /// <summary>Plays the frames from last to first on the object called <paramref name="name"/>.</summary>
    public void repeatAnimation(string name) => StartCoroutine(Backward(name));

    IEnumerator Backward(string name)
    {
        for (int i = (animArray?.Length ?? 0) - 1; i >= 0; i--)
        {
            yield return new WaitForSeconds(time);
            var sr = World.Get<SpriteRenderer>(name);
            if (sr != null) sr.sprite = animArray[i];
        }
    }
}

/// <summary>Blinks the object's image: shown 0.6 s out of every 1.2 s.</summary>
public class Blink_Eyes : Behaviour
{
    protected override void Start() => StartCoroutine(Blink());

    IEnumerator Blink()
    {
        var img = GetComponent<Image>();
        if (img == null) { World.Log.Error($"Blink_Eyes on '{gameObject.Path}' has no image"); yield break; }
        while (true)
        {
            yield return new WaitForSeconds(0.6f);
            img.enabled = true;
            yield return new WaitForSeconds(0.6f);
            img.enabled = false;
        }
    }
}

/// <summary>Swings the object between +5 and -5 degrees.</summary>
public class ButtonEffect : Behaviour
{
    protected override void Start()
    {
        transform.Rotate(new Vector3(0, 0, 5));
        World.Tweens.RotateTo(gameObject, z: -5, speed: 45, easetype: "linear", looptype: "pingPong", islocal: false);
    }
}

/// <summary>Spins the object clockwise at 200 degrees a second; the far target is never reached.</summary>
public class Rotation : Behaviour
{
    protected override void Start()
    {
        transform.Rotate(new Vector3(0, 0, 5));
        World.Tweens.RotateTo(gameObject, z: -1000000.0f, speed: 200, easetype: "linear", looptype: "pingPong", islocal: false);
    }
}

/// <summary>Rocks the object between minus and plus <see cref="rotationvalue"/> degrees.</summary>
public class Rotstion : Behaviour
{
    public float rotationvalue;
    public float time = 0.5f;

    protected override void Start()
    {
        transform.Rotate(new Vector3(0, 0, -rotationvalue));
        World.Tweens.RotateTo(gameObject, z: rotationvalue, time: time, easetype: "linear", looptype: "pingPong", islocal: false);
    }
}

/// <summary>Shared by the bobbing arrows: a ping-pong move from the start position by a small step.</summary>
public abstract class ArrowBob : Behaviour
{
    protected abstract Vector2 Step { get; }
    protected abstract float Time { get; }
    protected virtual float? Speed => null;

    protected override void Start()
    {
        var p = transform.position;
        World.Tweens.MoveTo(gameObject, position: new Vector3(p.X + Step.X, p.Y + Step.Y, 0), time: Time, speed: Speed,
            easetype: "easeOutSine", looptype: "pingPong");
    }
}

public class DownArrowEffect : ArrowBob
{
    protected override Vector2 Step => new(0, -0.1f);
    protected override float Time => 0.5f;
}

public class DownArrowEffect1 : ArrowBob
{
    protected override Vector2 Step => new(0, -0.1f);
    protected override float Time => 0.2f;
}

/// <summary>Bobs to the right of where it starts (it points left, at something beside it).</summary>
public class LeftArrowEffect : ArrowBob
{
    protected override Vector2 Step => new(0.1f, 0);
    protected override float Time => 0.5f;
    // the speed wins over the time, as in the tweening library
    protected override float? Speed => 0.5f;
}

public class RightArrow : ArrowBob
{
    protected override Vector2 Step => new(-0.1f, 0);
    protected override float Time => 0.5f;
    protected override float? Speed => 0.5f;
}

/// <summary>Trails the pointer while the primary button is held.</summary>
public class FollowMouse : Behaviour
{
    /// <summary>Fraction of the remaining distance covered each frame.</summary>
    public float moveSpeed = 0.3f;
    Vector2 _mousePosition;

    protected override void Update()
    {
        if (!World.Input.held) return;
        _mousePosition = World.MainCamera.ScreenToWorld(World.Input.screenPosition);
        var p = transform.position;
        var to = Vector2.Lerp(new Vector2(p.X, p.Y), _mousePosition, moveSpeed);
        transform.position = new Vector3(to.X, to.Y, 0);
    }
}

/// <summary>Matches a 2D layer's scale to the canvas it sits beside.</summary>
public class Native2DLayerScaler : Behaviour
{
    public Canvas referenceCanvas;

    protected override void Start()
    {
        if (referenceCanvas == null) return;
        transform.localScale = referenceCanvas.transform.localScale * 100f;
    }
}

/// <summary>Loads a scene by build index, for a button.</summary>
public class Demo : Behaviour
{
    public void LoadScene(int ind) => World.Scenes.LoadScene(ind);
}
