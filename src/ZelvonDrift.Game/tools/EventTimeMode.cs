/*
 * Selects whether an entry's seconds count as scaled or real time.
 */
namespace ZelvonTools;

public enum EventTimeMode : byte
{
    Scaled = 0,
    Unscaled = 1,
}
