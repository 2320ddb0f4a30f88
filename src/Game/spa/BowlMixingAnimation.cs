using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Steps a sprite object through mixing frames at a fixed interval, fading it in and giving it a
/// short flip with every frame; once every frame has been shown it can send one object away and
/// bring another in.
/// </summary>
public class BowlMixingAnimation : Behaviour
{
    public Sprite[] animArray = Array.Empty<Sprite>();
    int limit;
    bool Flag;
    int counterOfLimit;
    public float waitInSeconds = 0.5f;
    public string NameOfSprite;

    public const float FadeIn = 0.5f, FlipHalf = 0.5f, OutDelay = 2f, InDelay = 2.5f, OutX = 20f;

    /// <summary>Frames shown so far (the index of the next one).</summary>
    public int FramesShown => counterOfLimit;
    public bool Ready => Flag;

    protected override void Start()
    {
        Flag = true;
        counterOfLimit = 0;
        limit = animArray?.Length ?? 0;
    }

    public void StartAnimation()
    {
        if (!Flag) return;
        InvokeRepeating(nameof(Animate), waitInSeconds, waitInSeconds);
        var target = World.Find(NameOfSprite);
        if (target == null) World.Log.Error($"BowlMixingAnimation: no active object named '{NameOfSprite}'");
        else World.Tweens.Alpha(target, 1f, FadeIn);
        Flag = false;
    }

    public void StopAnimation()
    {
        CancelInvoke(nameof(Animate));
        Flag = true;
    }

    public void ShakeLayer() => StartCoroutine(layerFlip());

    void Animate()
    {
        if (counterOfLimit >= limit) return;
        var sr = World.Get<SpriteRenderer>(NameOfSprite);
        if (sr != null) sr.sprite = animArray[counterOfLimit];
        StartCoroutine(layerFlip());
        counterOfLimit++;
    }

    IEnumerator layerFlip()
    {
        yield return new WaitForSeconds(FlipHalf);
        var sr = World.Get<SpriteRenderer>(NameOfSprite);
        if (sr != null) sr.flipX = true;
        yield return new WaitForSeconds(FlipHalf);
        sr = World.Get<SpriteRenderer>(NameOfSprite);
        if (sr != null) sr.flipX = false;
    }

    /// <summary>Once all frames are shown: <paramref name="outObj"/> leaves to world x 20 and
    /// <paramref name="inObj"/> comes to a local place, a little after it.</summary>
    public void CompleteAnimation(string outObj, string inObj, float inObjPosX, float inObjPosY, float moveDuration)
    {
        if (counterOfLimit != limit) return;
        var o = World.Find(outObj);
        if (o == null) World.Log.Error($"BowlMixingAnimation: no active object named '{outObj}'");
        else
        {
            Destroy(o.GetComponent<Drag>());
            var p = o.transform.position;
            World.Tweens.Move(o, new Vector3(OutX, p.Y, 0), moveDuration).SetDelay(OutDelay);
        }
        var i = World.Find(inObj);
        if (i == null) World.Log.Error($"BowlMixingAnimation: no active object named '{inObj}'");
        else World.Tweens.MoveLocal(i, new Vector3(inObjPosX, inObjPosY, 0), moveDuration).SetDelay(InDelay);
    }
}
