using System.Collections;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>The scene's handle on the platform's gallery saver. Its events are the saver's own, which
/// outlive the scene, so whoever listens must stop listening when it goes.</summary>
public class SceneGallerySaver : Behaviour
{
    public void CaptureAndSave() => World.Gallery.CaptureAndSave();

    public event Action<string> Saved { add => World.Gallery.Saved += value; remove => World.Gallery.Saved -= value; }
    public event Action<string> Failed { add => World.Gallery.Failed += value; remove => World.Gallery.Failed -= value; }
}

/// <summary>
/// The camera button: hides the scene's buttons, has the gallery saver capture the frame, brings the
/// buttons back, and logs the outcome. Once the buttons are back, a saved picture is confirmed on
/// screen (an icon, a word and a chime), so it never appears in the picture itself.
/// </summary>
public class CaptureAndSaveScreen : Behaviour
{
    public GameObject[] buttons = Array.Empty<GameObject>();
    /// <summary>The confirmation shown after a picture was saved (a tick and "Saved!").</summary>
    public GameObject savedNotice;
    public float noticeFor = 1.6f;

    SceneGallerySaver snapShot;
    bool _listening, _capturing, _savedPending;

    protected override void Start()
    {
        snapShot = World.FindObjectOfType<SceneGallerySaver>();
        if (snapShot == null) World.Log.Error("photo: the scene has no gallery saver");
        Listen(true);
    }

    protected override void OnEnable() => Listen(true);
    protected override void OnDisable() => Listen(false);

    void Listen(bool on)
    {
        if (snapShot == null || on == _listening) return;
        if (on) { snapShot.Saved += OnSuccess; snapShot.Failed += OnError; }
        else { snapShot.Saved -= OnSuccess; snapShot.Failed -= OnError; }
        _listening = on;
    }

    public void OnSuccess(string message)
    {
        World.Log.Info("Success : " + message);
        _savedPending = true;
        if (!_capturing) StartCoroutine(Confirm());
    }

    public void OnError(string error) => World.Log.Info("Error : " + error);

    /// <summary>One picture at a time: a press while one is being taken is ignored.</summary>
    public void camera1()
    {
        if (!_capturing) StartCoroutine(Capture());
    }

    IEnumerator Capture()
    {
        _capturing = true;
        yield return new WaitForSeconds(0.2f);
        foreach (var b in buttons) b?.SetActive(false);
        if (savedNotice != null) savedNotice.SetActive(false);
        // a keepsake carries no advert: the banner steps aside for the picture too
        var banner = World.Find("AdBanner");
        banner?.SetActive(false);
        // nor the rate prompt, if it happens to be up
        var prompt = World.FindObjectOfType<Rate_Script>() is Rate_Script r && r.Showing ? r.gameObject : null;
        prompt?.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        if (snapShot != null) snapShot.CaptureAndSave();
        SceneFx.Play(World, "Shutter_Sound");
        yield return new WaitForSeconds(0.5f);
        foreach (var b in buttons) b?.SetActive(true);
        if (prompt != null && !prompt.IsDestroyed) prompt.SetActive(true);
        if (banner != null && !banner.IsDestroyed && AdOverlay.Existing(World)?.Banner != null) banner.SetActive(true);
        _capturing = false;
        if (_savedPending) StartCoroutine(Confirm());
    }

    IEnumerator Confirm()
    {
        _savedPending = false;
        if (savedNotice == null) yield break;
        savedNotice.SetActive(true);
        SceneFx.Play(World, "Saved_Sound");
        yield return new WaitForSeconds(noticeFor);
        // a new picture in the meantime hides it itself
        if (!_capturing) savedNotice.SetActive(false);
    }
}
