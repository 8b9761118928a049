/*
 * Holds tag strings as compile-time constants, so code that sets or compares tags shares one
 * spelling of each.
 */
namespace ZelvonDrift.Engine;

/// <summary>Tags the game's scenes use.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Wall = "Wall";
    public const string Cone = "Cone";
    public const string Floor = "Floor";
    public const string Hide = "Hide";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}
