using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Works out each frame, with or without a window, which renderers some enabled camera sees (bounding box against
/// the view frustum and culling mask), and tells the scripts on their objects when that changes.
/// Only once somebody watches: a script that hears visibility changes was made, or a renderer's
/// <see cref="Renderer.isVisible"/> was read. Until then nothing can tell, and the check (a box against every
/// camera for every renderer, each frame) is skipped.
/// </summary>
internal static class Visibility
{
    private static Matrix4x4[] viewProjections = new Matrix4x4[4];
    private static int[] masks = new int[4];
    private static bool watched;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        viewProjections = new Matrix4x4[4];
        masks = new int[4];
        watched = false;
    }

    /// <summary>A script type that hears visibility changes was made: from now on the check runs every frame.</summary>
    public static void Listened() => watched = true;

    /// <summary>
    /// A renderer's answer was asked for. The first time, the answers are worked out now, quietly (nobody was told
    /// anything before, so nobody is told now), and kept up every frame from then on.
    /// </summary>
    public static void Read()
    {
        if (watched) return;
        watched = true;
        Check(notify: false);
    }

    public static void Update()
    {
        if (watched) Check(notify: true);
    }

    private static void Check(bool notify)
    {
        var cameras = Camera.enabledCameras;
        var count = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.destroyed || !c.isActiveAndEnabled || c.pixelRect.width <= 0f || c.pixelRect.height <= 0f) continue;
            if (count == viewProjections.Length)
            {
                Array.Resize(ref viewProjections, count * 2);
                Array.Resize(ref masks, count * 2);
            }
            viewProjections[count] = c.viewProjectionMatrix;
            masks[count] = c.cullingMask;
            count++;
        }

        var renderers = Renderer.enabledRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || r.destroyed || !r.isActiveAndEnabled) continue;
            var bit = 1 << r.gameObject.layer;
            var seen = false;
            if (Object.IsAlive(r.DrawnMesh))
            {
                var b = r.bounds;
                for (var k = 0; k < count && !seen; k++)
                    seen = (masks[k] & bit) != 0 && Inside(b, viewProjections[k]);
            }
            if (seen == r.visible) continue;
            r.visible = seen;
            if (notify) Notify(r, seen);
        }
    }

    /// <summary>Calls OnBecameVisible or OnBecameInvisible on the enabled scripts of the renderer's object.</summary>
    public static void Notify(Renderer renderer, bool visible)
    {
        var components = renderer.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MonoBehaviour s || s.destroyed || !s.isActiveAndEnabled) continue;
            if (visible && s.flags.BecameVisible) s.InvokeBecameVisible();
            else if (!visible && s.flags.BecameInvisible) s.InvokeBecameInvisible();
        }
    }

    // A box is outside when all eight corners lie beyond the same clip plane.
    internal static bool Inside(Bounds b, Matrix4x4 viewProjection)
    {
        int outLeft = 0, outRight = 0, outDown = 0, outUp = 0, outNear = 0, outFar = 0;
        var min = b.min;
        var max = b.max;
        for (var k = 0; k < 8; k++)
        {
            var p = new Vector4((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(p, viewProjection);
            if (c.X < -c.W) outLeft++;
            if (c.X > c.W) outRight++;
            if (c.Y < -c.W) outDown++;
            if (c.Y > c.W) outUp++;
            if (c.Z < -c.W) outNear++;
            if (c.Z > c.W) outFar++;
            // Once no plane has every corner so far beyond it, no plane can have all eight: the box is in.
            var all = k + 1;
            if (outLeft < all && outRight < all && outDown < all && outUp < all && outNear < all && outFar < all) return true;
        }
        return outLeft < 8 && outRight < 8 && outDown < 8 && outUp < 8 && outNear < 8 && outFar < 8;
    }
}
