/*
 * Ties an FOV range and a smoothing value to one variant.
 */
using ZelvonTools;

namespace ZelvonDrift.Services;

[Serializable]
public class FOV_AB_Test : ABTestableClassData
{
    public MinMaxFloat FOV = new(65f, 80f);
    public float smoothing = 10f;
}
