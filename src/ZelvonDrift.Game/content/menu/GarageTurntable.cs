using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.Menu;

/// <summary>
/// Sets the garage's car stand turning: lit marks on the disc show the slow spin. The car stands on the floor under
/// it and stays put, so it reads the same from every side the camera circles to.
/// </summary>
public static class GarageTurntable
{
    public const int MarkCount = 12;

    /// <summary>Degrees per second; against the camera's own slow circle, so the marks visibly drift past the car.</summary>
    public const float DegreesPerSecond = -10f;

    public static RotateObject Spin(GameObject turntable, float radius, float topHeight)
    {
        var mark = new Material("Turntable Mark") { color = new Color(1f, 0.62f, 0.10f, 1f), unlit = true };
        for (var i = 0; i < MarkCount; i++)
        {
            var a = i * (360f / MarkCount);
            var rad = a * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * (radius - 0.35f);
            var go = MeshObjects.Create($"Turntable Mark {i}", Mesh.CreateBox(new Vector3(0.09f, 0.012f, 0.42f)), mark, Vector3.Zero);
            go.transform.SetParent(turntable.transform, false);
            go.transform.localPosition = at with { Y = topHeight + 0.006f };
            go.transform.localRotation = Quaternion.Euler(0f, a, 0f);
        }
        var spin = turntable.AddComponent<RotateObject>();
        spin.axis = Vector3.UnitY;
        spin.speed = DegreesPerSecond;
        return spin;
    }
}
