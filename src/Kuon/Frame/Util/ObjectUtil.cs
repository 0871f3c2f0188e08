/*
 * Runs callbacks later as coroutines on a given component and copies layout values between
 * objects. The scheduling methods hand StartCoroutine a small iterator that waits and then calls
 * back, so the component passed in decides how long a pending callback can survive.
 * CopyRectTransform joins the two copy helpers: reflection for the RectTransform's own members,
 * then plain assignment for rotation and scale.
 */
using System.Reflection;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Util;

/// <summary>Callbacks scheduled on a component (dropped with it) and copying of transform values.</summary>
public static class ObjectUtil
{
    public static void CallMethodDelay(Component component, float second, Action callback)
    {
        // A delay of exactly 0 runs the callback before this method returns, without a coroutine;
        // the overload with an argument has no such shortcut.
        if (second == 0) { callback(); return; }
        component.StartCoroutine(Delay(second, callback));
    }

    public static void CallMethodDelay<T>(Component component, float second, Action<T> callback, T arg) =>
        component.StartCoroutine(Delay(second, () => callback(arg)));

    private static IEnumerator<object?> Delay(float second, Action callback)
    {
        yield return new WaitForSeconds(second);
        callback();
    }

    public static void CallMethodFrameDelay(Component component, int frame, Action callback) =>
        component.StartCoroutine(FrameDelay(frame, callback));

    public static void CallMethodFrameDelay<T>(Component component, int frame, Action<T> callback, T arg) =>
        component.StartCoroutine(FrameDelay(frame, () => callback(arg)));

    private static IEnumerator<object?> FrameDelay(int frame, Action callback)
    {
        int count = 0;
        // A count of 2 yields twice and calls back on the third step; 0 or less calls back without
        // yielding.
        while (count < frame)
        {
            yield return null;
            count++;
        }
        callback();
    }

    public static void CallMethodEndOfFrame(Component component, Action callback) => component.StartCoroutine(EndOfFrame(callback));

    private static IEnumerator<object?> EndOfFrame(Action callback)
    {
        yield return WaitForEndOfFrame.Instance;
        callback();
    }

    public static void CallMethodFixedUpdate(Component component, Action callback) => component.StartCoroutine(Fixed(callback));

    private static IEnumerator<object?> Fixed(Action callback)
    {
        yield return WaitForFixedUpdate.Instance;
        callback();
    }

    public static bool CopyRectTransform(GameObject? source, GameObject? destination, bool copySR = true)
    {
        // Nothing is copied unless both objects exist and have a RectTransform.
        if (source == null || destination == null) return false;
        if (source.RectTransform is not { } src || destination.RectTransform is not { } dst) return false;
        CopyComponent(src, dst);
        if (copySR) CopyTransformSR(source, destination);
        return true;
    }

    public static void CopyTransformSR(GameObject source, GameObject destination)
    {
        destination.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        destination.Transform.LocalScale = source.Transform.LocalScale;
    }

    /// <summary>Copies the writable properties and fields the exact type declares; null when the types differ.</summary>
    public static T? CopyComponent<T>(T source, T destination) where T : Component
    {
        // The run-time type counts, not T, so a base-typed reference still copies the derived
        // type's members.
        var type = source.GetType();
        if (type != destination.GetType()) return null;
        // DeclaredOnly leaves inherited members untouched on the destination; reference values end
        // up shared, not cloned.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var p in type.GetProperties(flags))
        {
            if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0) continue;
            try { p.SetValue(destination, p.GetValue(source)); }
            catch (Exception) { /* a property that cannot be copied is skipped */ }
        }
        foreach (var f in type.GetFields(flags))
        {
            // Auto-properties with a getter and setter already went through the loop above, so
            // their backing fields are passed over.
            if (f.IsInitOnly || f.Name.Contains("k__BackingField", StringComparison.Ordinal)) continue;
            f.SetValue(destination, f.GetValue(source));
        }
        return destination;
    }
}
