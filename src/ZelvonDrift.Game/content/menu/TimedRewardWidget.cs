/*
 * Assembles the menu's gift button from code and wires its three parts together. Button clicks go
 * to a TimerObject, whose click events TimedReward turns into a payout or a nudge of the countdown
 * text. Four text areas share the same rectangle, one for each timer state, and are handed to the
 * timer as its object lists. The whole tree is built switched off and turned on last, because
 * TimedReward hooks up its listeners in Awake and skips that when its timer is not set.
 */
using System.Globalization;
using ZelvonDrift.Timers;
using S = ZelvonDrift.Content.SessionUiStyle;

namespace ZelvonDrift.Content.Menu;

/// <summary>The free gift at the top of the menu, left of the options button: its countdown, or CLAIM when it is ready.</summary>
public static class TimedRewardWidget
{
    public const string ObjectName = "Free Reward";
    public const string TimerTextName = "Free Reward Time";

    public static TimedReward Build(RectTransform root)
    {
        var style = new S();
        // Read once for the icon and label; TimedReward.Claim calls Gift again when it pays out.
        var (coins, powerups) = TimedReward.Gift();
        var widget = S.Group(root, ObjectName, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-340f, -70f), new Vector2(380f, 84f));
        // Off while parts are added, so their Awake waits until the fields below are filled.
        widget.gameObject.SetActive(false);

        S.Image(S.Group(widget, "Free Reward Lip", Vector2.Zero, Vector2.One, new Vector2(0f, -7f), Vector2.Zero), style.pill, S.Panel * new Color(0.62f, 0.62f, 0.62f, 1f));
        var face = S.Image(S.Fill(widget, "Free Reward Face"), style.pill, S.Panel, raycast: true);
        // Added after the plain face and before the icon and texts, so it covers the one and stays
        // behind the others. TimedReward scales it to pulse.
        var readyFace = S.Fill(widget, "Free Reward Ready Face");
        S.Image(readyFace, style.pill, S.Go);
        var button = widget.gameObject.AddComponent<Button>();
        button.targetGraphic = face;

        // A gift box: coins give a gold disc, powerups a blue star.
        var icon = S.Group(widget, "Free Reward Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(70f, 70f));
        S.Image(icon, style.disc, coins > 0 ? S.Gold : S.Blue);
        S.Label(S.Centre(icon, "Free Reward Mark", Vector2.Zero, new Vector2(60f, 60f)), coins > 0 ? "$" : "★", 40, coins > 0 ? new Color(0.55f, 0.36f, 0.02f) : Color.white, shadow: 0f);
        // Coins take precedence: 50 coins and 2 powerups show a disc and "+50", though Claim
        // credits both; 0 and 2 show a star and "+2".
        var amount = coins > 0 ? coins : powerups;

        // Each area is 270 units wide, the widget's 380 less 110.
        var counting = Area(widget, "Free Reward Counting");
        Loc(S.Label(S.Group(counting, "Free Reward Next", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -18f), new Vector2(0f, 26f)), "", 20, S.Soft, shadow: 0f), "menu_free_reward_next", 20);
        var time = S.Label(S.Group(counting, TimerTextName, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 26f), new Vector2(0f, 46f)), "", 40, Color.white, shadow: 3f);

        var ready = Area(widget, "Free Reward Ready");
        Loc(S.Label(S.Group(ready, "Free Reward Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -18f), new Vector2(0f, 26f)), "", 20, Color.white, shadow: 0f), "menu_free_reward", 20);
        var claim = S.Label(S.Group(ready, "Free Reward Claim", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 26f), new Vector2(0f, 46f)), "", 38, Color.white, shadow: 3f);
        SessionUiText.Bind(claim, "menu_free_reward_claim", "+" + amount.ToString(CultureInfo.InvariantCulture)).FitOneLine(38);

        var connecting = Area(widget, "Free Reward Connecting");
        Loc(S.Label(connecting, "", 30, S.Soft), "menu_free_reward_connecting", 30);
        var offline = Area(widget, "Free Reward Offline");
        Loc(S.Label(offline, "", 26, S.Soft), "menu_free_reward_offline", 26);

        var timer = widget.gameObject.AddComponent<TimerObject>();
        timer.timerName = TimedReward.TimerName;
        timer.minutesToOpen = TimedReward.Minutes();
        // A new player finds the first gift waiting.
        timer.firstTimeReady = true;
        timer.timerText = time;
        timer.countingObjects = [counting.gameObject];
        timer.readyObjects = [ready.gameObject, readyFace.gameObject];
        timer.connectingObjects = [connecting.gameObject];
        timer.offlineObjects = [offline.gameObject];
        // TimedReward never sees the button itself, only the timer's OnClickReady and
        // OnClickNotReady.
        button.onClick.AddListener(timer.BUTTON_Click);
        var reward = widget.gameObject.AddComponent<TimedReward>();
        reward.timer = timer;
        reward.readyFace = readyFace;
        // The connecting area is left on, so it is the text in place when the widget wakes.
        foreach (var o in (GameObject[])[counting.gameObject, ready.gameObject, readyFace.gameObject, offline.gameObject]) o.SetActive(false);
        widget.gameObject.SetActive(true);
        return reward;
    }

    // The text column right of the icon.
    private static RectTransform Area(RectTransform widget, string name) => S.Group(widget, name, Vector2.Zero, Vector2.One, new Vector2(38f, 0f), new Vector2(-110f, 0f));

    private static void Loc(Text label, string key, int size) => SessionUiText.Bind(label, key).FitOneLine(size);
}
