/*
 * Ties an offset vector to one variant, with a default.
 */
namespace ZelvonDrift.Services;

[Serializable]
public class Far_Cam_AB_Test : ABTestableClassData
{
    public Vector3 offset = new(-8f, 12f, -8f);
}
