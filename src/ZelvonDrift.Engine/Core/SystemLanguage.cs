/*
 * Numbers the interface languages the engine tells apart; the values are explicit and have gaps,
 * so a new member needs its own unused number.
 */
namespace ZelvonDrift.Engine;

/// <summary>The user's interface language as the device reports it.</summary>
public enum SystemLanguage
{
    Arabic = 1,
    Chinese = 6,
    Dutch = 9,
    English = 10,
    French = 14,
    German = 15,
    Hebrew = 18,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Persian = 27,
    Polish = 28,
    Portuguese = 29,
    Russian = 30,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    Unknown = 42,
}
