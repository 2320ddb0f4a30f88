/*
 * Lets scene code act on objects by name, and supplies the drag and pulse behaviours that can be
 * put on them. Sound, particle, sorting, alpha and collider calls wait in a coroutine and look
 * their target up when the wait ends; move, scale and rotate calls look it up at once and hand any
 * delay to the tween. The first live Helper of a World registers itself in World.Singletons and
 * leaves it when destroyed. Drag turns pointer events into movement and passes each stage to a
 * virtual hook (Grabbed, Moved, Released), which DragSelection overrides to change what a drop
 * does.
 */
using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Small named-object actions for scene bindings: sounds, particles, moves, scales, rotations,
/// sorting, alpha, colliders, visibility, drag and pulse, and the game's outside links. Targets are
/// found by name when the action happens; a missing one is logged and the scene goes on.
/// </summary>
public class Helper : Behaviour
{
    /// <summary>
    /// Member names reach RotateTo as text through ToString(), so renaming one changes the easing
    /// name the tween receives.
    /// </summary>
    public enum easeType
    {
        linear, easeInElastic, easeOutElastic, easeInOutElastic, easeInBack, easeOutBack, easeInOutBack,
        easeInBounce, easeOutBounce, easeInOutBounce,
    }

    public enum loopType { loop, none, pingPong }

    /// <summary>
    /// Links still null in Awake are filled from GameSettings; a non-null value set before then is
    /// kept.
    /// </summary>
    public string RateLink;
    public string PolicyLink;
    public string MoreGameLink;

    /// <summary>
    /// Gives null both when nothing is registered and when the registered Helper has been
    /// destroyed, so callers must test the result. Awake uses the same test to take over a dead
    /// entry.
    /// </summary>
    public static Helper InstanceIn(World world) =>
        world.Singletons.TryGetValue(typeof(Helper), out var o) && o is Helper h && !h.IsDestroyed ? h : null;

    protected override void Awake()
    {
        var s = GameSettings.For(World);
        RateLink ??= s.RateLink;
        PolicyLink ??= s.PrivacyLink;
        MoreGameLink ??= s.MoreGamesLink;
        if (InstanceIn(World) == null) World.Singletons[typeof(Helper)] = this;
    }

    protected override void OnDestroy()
    {
        // The identity check keeps a second Helper, on its destruction, from unregistering the
        // first.
        if (World.Singletons.TryGetValue(typeof(Helper), out var o) && o == this) World.Singletons.Remove(typeof(Helper));
    }

    GameObject Named(string name)
    {
        var g = World.Find(name);
        if (g == null) World.Log.Error($"Helper: no active object named '{name}'");
        return g;
    }

    /// <summary>
    /// Callers treat null as nothing to do, so a missing component skips the action.
    /// </summary>
    T On<T>(string name) where T : class => World.Get<T>(name);

    /// <summary>
    /// The coroutine belongs to this Helper, not to the target. Even a time of 0 goes through the
    /// yield, so don't count on the action being done when the call returns.
    /// </summary>
    void After(float seconds, Action act) => StartCoroutine(AfterRoutine(seconds, act));

    static IEnumerator AfterRoutine(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }

    // ----- sounds and particles -----

    public void PlaySound(string s_name, float s_time) => After(s_time, () =>
    {
        var a = On<AudioSource>(s_name);
        // A sound still playing is left to run on, not restarted: for a 3 s clip, calls timed at 0
        // and 1 s give one playback.
        if (a != null && !a.isPlaying) a.Play();
    });

    public void StopSound(string s_name, float s_time) => After(s_time, () => On<AudioSource>(s_name)?.Stop());

    public void PlayParticle(string p_name, float p_time) => After(p_time, () => On<ParticleSystem>(p_name)?.Play());

    public void StopParticle(string p_name, float p_time) => After(p_time, () => On<ParticleSystem>(p_name)?.Stop());

    // ----- looks -----

    /// <summary>Shows or hides the object's renderer.</summary>
    public void SetMeshRenderer(string g_name, bool flag)
    {
        var r = On<SpriteRenderer>(g_name);
        if (r != null) r.enabled = flag;
    }

    public void SetScale(string g_name, float scaleX, float scaleY, float time, float setDelay)
    {
        var g = Named(g_name);
        if (g != null) World.Tweens.Scale(g, new Vector3(scaleX, scaleY, 0), time).SetDelay(setDelay);
    }

    public void IndicationOn(string name)
    {
        var g = Named(name);
        // Sets a scale of 1 whatever the object had before, so one built at 0.5 comes back at full
        // size.
        if (g != null) g.transform.localScale = new Vector3(1, 1, 0);
    }

    /// <summary>
    /// Hides by zero scale and leaves the object active, so IndicationOn can still find it by name.
    /// </summary>
    public void IndicationOff(string name)
    {
        var g = Named(name);
        if (g != null) g.transform.localScale = Vector3.Zero;
    }

    public void SetSortingOrder(string s_name, int SortingOrder, float s_time) => After(s_time, () =>
    {
        var r = On<SpriteRenderer>(s_name);
        if (r != null) r.sortingOrder = SortingOrder;
    });

    /// <summary>
    /// The time is a wait, not a fade: with time 2 and alpha 0.5 nothing changes for 2 s, then the
    /// alpha jumps to 0.5. The colour is replaced by white, so an earlier tint is lost.
    /// </summary>
    public void SetAlphaColor(string name, float time, float alpha) => After(time, () =>
    {
        var r = On<SpriteRenderer>(name);
        if (r != null) r.color = new Color(1, 1, 1, alpha);
    });

    // ----- moves -----

    public void MoveObjectX(string name, float posX, float time, float delay)
    {
        var g = Named(name);
        if (g != null) World.Tweens.MoveLocalX(g, posX, time).SetDelay(delay).SetEase(Ease.Linear);
    }

    /// <summary>
    /// OutBack carries the object a little past posY before it settles; the X and combined moves
    /// run linearly.
    /// </summary>
    public void MoveObjectY(string name, float posY, float time, float delay)
    {
        var g = Named(name);
        if (g != null) World.Tweens.MoveLocalY(g, posY, time).SetDelay(delay).SetEase(Ease.OutBack);
    }

    public void MoveObject(string name, float posX, float posY, float time, float delay)
    {
        var g = Named(name);
        if (g != null) World.Tweens.MoveLocal(g, new Vector3(posX, posY, 0), time).SetDelay(delay).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Copies the world position once, so the object doesn't follow a target that moves later. Both
    /// names are looked up before the test, so each missing one gets its own log entry.
    /// </summary>
    public void SetParticlePosition(string ObjectName, string TargetObjectName)
    {
        var g = Named(ObjectName);
        var t = Named(TargetObjectName);
        if (g != null && t != null) g.transform.position = t.transform.position;
    }

    // ----- added behaviour -----

    public void AddScaleBtn(string name, float time) => After(time, () => Named(name)?.AddComponent<ScaleBtnEffect>());

    /// <summary>
    /// Call it once per object: there is no check for a Drag already present.
    /// </summary>
    public void AddDrag(string name, float time) => After(time, () => Named(name)?.AddComponent<Drag>());

    public void enable_disable_collider(string name, bool flag, float time) => After(time, () =>
    {
        var c = On<BoxCollider2D>(name);
        if (c != null) c.enabled = flag;
    });

    /// <summary>
    /// Takes a reference instead of a name, so it can also switch on an object that is inactive.
    /// The check runs after the wait because the object may have been destroyed meanwhile.
    /// </summary>
    public void enable_disable_objects(GameObject go, bool flag, float time) => After(time, () =>
    {
        if (go == null || go.IsDestroyed) { World.Log.Error("Helper: enable_disable_objects on a missing object"); return; }
        go.SetActive(flag);
    });

    // ----- rotations -----

    /// <summary>Turns to the angles (x, y, z) over <paramref name="f_time"/> seconds.</summary>
    public void RotateFun(string f_name, bool isLocal, easeType easeType, loopType loop, float rotationX, float rotationY, float rotationZ, float f_time)
    {
        var g = Named(f_name);
        // All three angles are passed, so a 0 here means "turn to 0", unlike the one-axis
        // overloads, which leave the other axes out.
        if (g != null)
            World.Tweens.RotateTo(g, x: rotationX, y: rotationY, z: rotationZ, time: f_time, easetype: easeType.ToString(), looptype: loop.ToString(), islocal: isLocal);
    }

    /// <summary>Turns one axis ("x", "y" or "z") over <paramref name="f_time"/> seconds after a delay.</summary>
    public void RotateFun(string f_name, bool isLocal, easeType easeType, loopType loop, string rotationXYZ, float angleXYZ, float f_time, float delay)
        => RotateAxis(f_name, isLocal, easeType, loop, rotationXYZ, angleXYZ, f_time, delay);

    /// <summary>Turns one axis over <paramref name="speed"/> whole seconds.</summary>
    public void RotateFun(string f_name, bool isLocal, easeType easeType, loopType loop, string rotationXYZ, float angleXYZ, int speed)
        => RotateAxis(f_name, isLocal, easeType, loop, rotationXYZ, angleXYZ, speed, 0);

    void RotateAxis(string f_name, bool isLocal, easeType ease, loopType loop, string axis, float angle, float time, float delay)
    {
        var g = Named(f_name);
        if (g == null) return;
        // Null marks an axis as not given: axis "z" with angle 90 passes z = 90 and null for x and
        // y. The match is exact, so "Z" is logged and no tween starts.
        float? x = null, y = null, z = null;
        switch (axis)
        {
            case "x": x = angle; break;
            case "y": y = angle; break;
            case "z": z = angle; break;
            default: World.Log.Error($"Helper: RotateFun axis must be \"x\", \"y\" or \"z\", not '{axis}'"); return;
        }
        World.Tweens.RotateTo(g, x: x, y: y, z: z, time: time, delay: delay, easetype: ease.ToString(), looptype: loop.ToString(), islocal: isLocal);
    }

    // ----- outside links -----

    public void CallBackPolicyLink()
    {
        World.Log.Info("_QV Privacy Policy Link {" + PolicyLink + "}");
        World.Url.Open(PolicyLink);
    }

    public void CallBackMoreLink()
    {
        World.Log.Info("_QV More Games Link {" + MoreGameLink + "}");
        World.Url.Open(MoreGameLink);
    }

    public void CallBackRateLink() => World.Url.Open(RateLink);
}

/// <summary>
/// Drag that puts its object back where it was picked up. Listeners may follow the grab, each move
/// and the release.
/// </summary>
public class Drag : Behaviour
{
    /// <summary>Only z is used, as the pointer depth; it stays 0.</summary>
    public Vector3 screenPoint;
    public Vector3 offset;
    /// <summary>
    /// Written by Drag.Grabbed and read by Drag.Released; DragSelection overrides both, so it plays
    /// no part there.
    /// </summary>
    public Vector3 pos;
    /// <summary>
    /// Each event fires before its virtual hook. An ActionUpEvent listener therefore still sees the
    /// drop position, and an ActionMoveEvent listener sees "bg" before it is clamped.
    /// </summary>
    public event Action ActionDownEvent;
    public event Action ActionMoveEvent;
    public event Action ActionUpEvent;

    /// <summary>
    /// Changes the input of the whole World, not just this object. The fields hold a single grab,
    /// with one offset and one pick-up position.
    /// </summary>
    protected override void Start() => World.Input.multiTouchEnabled = false;

    /// <summary>
    /// Pointer in world units with its z replaced by screenPoint.Z. The offset then carries the
    /// object's own z, so dragging keeps its depth.
    /// </summary>
    protected Vector3 PointerPoint()
    {
        var p = World.MainCamera.ScreenToWorld(World.Input.screenPosition);
        return new Vector3(p.X, p.Y, screenPoint.Z);
    }

    protected override void OnPointerDown()
    {
        // Keeps the grabbed spot under the pointer: object at x 3 and pointer at 2.5 give an
        // offset of 0.5, so moving the pointer to 4 puts the object at 4.5.
        offset = transform.position - PointerPoint();
        World.Input.cursorVisible = true;
        ActionDownEvent?.Invoke();
        Grabbed();
    }

    /// <summary>Where the object was picked up is remembered, to send it back there.</summary>
    protected virtual void Grabbed() => pos = transform.position;

    protected override void OnPointerDrag()
    {
        transform.position = PointerPoint() + offset;
        ActionMoveEvent?.Invoke();
        Moved();
    }

    protected virtual void Moved() { }

    protected override void OnPointerUp()
    {
        World.Input.cursorVisible = true;
        ActionUpEvent?.Invoke();
        Released();
    }

    protected virtual void Released() => transform.position = pos;
}

/// <summary>Drag that leaves its object where it was dropped; the background "bg" slides only sideways.</summary>
public class DragSelection : Drag
{
    public const float BgY = 1.06f, BgLimit = 2.49f;

    protected override void Grabbed() { }

    protected override void Moved()
    {
        if (gameObject.name != "bg") return;
        // Runs after the base drag has set the position, so it overrides it: a local x of 3.1
        // becomes 2.49, -1 stays, and y returns to BgY on each move.
        var x = Math.Clamp(transform.localPosition.X, -BgLimit, BgLimit);
        transform.localPosition = new Vector3(x, BgY, 0);
    }

    protected override void Released() { }
}

/// <summary>Pulses its object between its scale and 0.1 larger, for as long as it lives.</summary>
public class ScaleBtnEffect : Behaviour
{
    protected override void Start()
    {
        // The scale is read once here, so the object must already have its resting size. From 1 it
        // swings to 1.1 in 0.5 s and back.
        var s = transform.localScale;
        World.Tweens.ScaleTo(gameObject, x: s.X + 0.1f, y: s.Y + 0.1f, time: 0.5f, easetype: "easeOutElastic", looptype: "pingPong");
    }
}
