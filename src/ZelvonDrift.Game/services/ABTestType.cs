/*
 * Names the A/B variants that records and remote results are matched by.
 */
namespace ZelvonDrift.Services;

public enum ABTestType
{
    Control = 0,
    BalanceV2 = 1,
    Far_Camera = 2,
    More_FOV = 3,
    Mechanic_Delay = 4,
    Multiplayer_Only = 5,
    Singleplayer_Only = 6,
}
