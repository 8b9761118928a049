/*
 * Steps the loaded garage for 240 frames and compares the turntable, the car and the two balance
 * icons before and after. The starting angles and position are read once the menu has settled. The
 * coin icon's scale is sampled on each frame, because its extremes fall between the two ends.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Progression;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Content.Menu;

public sealed class MenuMotionTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());
    private readonly LogCapture log = Debug.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void In_the_garage_the_stand_turns_under_a_car_that_stays_put_and_the_balance_icons_beat_gently()
    {
        host.Host.LoadFirstScene(MainMenuScene.Name);
        host.Step(30);
        var stand = GameObject.Find("Turntable")!.transform;
        var car = MainMenuUI.Instance!.CarAttributes!.transform;
        var coin = GameObject.Find("Coin Icon")!.transform;
        var powerup = MainMenuUI.Instance.abilityIconTop!.transform;
        Assert.NotNull(coin.GetComponent<ScaleAnimationLoop>());
        Assert.NotNull(powerup.GetComponent<ScaleAnimationLoop>());
        var standYaw = stand.eulerAngles.Y;
        var carAt = car.position;
        var carYaw = car.eulerAngles.Y;
        var scales = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            scales.Add(coin.localScale.X);
        }

        // Four seconds at ten degrees a second, whichever way round.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(standYaw, stand.eulerAngles.Y)), 35f, 45f);
        Assert.True(Vector3.Distance(carAt, car.position) < 0.02f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(carYaw, car.eulerAngles.Y)), 0f, 0.5f);
        Assert.InRange(scales.Min(), 0.9f, 0.95f);
        Assert.InRange(scales.Max(), 1.05f, 1.1f);
        // Equal scales on the same frame mean the two icons beat in step.
        Assert.Equal(coin.localScale, powerup.localScale);
        Assert.Empty(log.Errors);
    }
}
