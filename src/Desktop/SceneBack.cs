using System.Collections;
using System.Reflection;
using SalonDay.Engine;
using Transform = SalonDay.Engine.Transform;

namespace SalonDay.Desktop;

/// <summary>
/// What Escape does: the loaded scenes' back operation, the shown scene before the persistent one. In
/// each, the first active component with a public Back(), else the first with the "back" operation
/// the scene's back button calls (those are often private, like every button operation). A coroutine
/// it returns is started on its component.
/// </summary>
public static class SceneBack
{
    static readonly string[] Names = { "Back", "back" };

    public static bool Run(World world)
    {
        // the shown scene's own back first (public Back, else its back button's operation), then the
        // persistent objects' (an advert's close)
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var name in Names)
                foreach (var root in scene.Roots.ToArray())
                {
                    var c = Find(root, name);
                    if (c == null) continue;
                    var m = Method(c.GetType(), name);
                    world.Guard(c, name, () =>
                    {
                        var r = m.Invoke(c, null);
                        if (r is IEnumerator it && c is Behaviour b) b.StartCoroutine(it);
                    });
                    return true;
                }
        return false;
    }

    static MethodInfo Method(Type t, string name) =>
        name == "Back" ? t.GetMethod("Back", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) : MethodCache.Find(t, name);

    static Component Find(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        foreach (var c in go.Components)
            if (c.isActiveAndEnabled && c is not Transform && Method(c.GetType(), name) != null) return c;
        foreach (var ch in go.transform.Children)
        {
            var f = Find(ch.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }
}
