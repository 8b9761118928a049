/*
 * Tells player platforms apart by fixed numbers that do not follow declaration order.
 */
namespace ZelvonDrift.Engine;

public enum RuntimePlatform
{
    LinuxPlayer = 13,
    WindowsPlayer = 2,
    OSXPlayer = 1,
    Android = 11,
    IPhonePlayer = 8,
}
