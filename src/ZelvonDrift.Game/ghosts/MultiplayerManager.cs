using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonTools;

namespace ZelvonDrift.Ghosts;

/// <summary>
/// The match lobby of the main menu: pages through the stakes of the balance's match table, shows a players-online
/// figure, queues for a made-up random wait and, when the "opponent" is found, takes the fee and loads a level for
/// the ghost match. Lives on the lobby panel, so it runs only while the lobby is open.
/// </summary>
public class MultiplayerManager : MonoBehaviour
{
    public const string NotInQueueError = "Tried to enter match while not in Queue, MatchState: {0}";
    public const float MinQueueSeconds = 1f;
    public const float MaxQueueSeconds = 5f;
    public const float JoinDelay = 1f;
    public const int ServerTimeRetries = 100;
    public const float SlideOffset = 100f;
    public const string NoPlayersFigure = "---";
    public const int FirstLevelMatches = 2;

    /// <summary>Index into the balance's match table of the match the player chose in the lobby.</summary>
    public static int matchIndex;

    [ResetOnHostStart]
    private static void ResetStatics() => matchIndex = 0;

    public MultiplayerData.MatchRequirements? matchData;
    public MatchState state;
    public LayoutGroup[] layouts = [];
    public Text? feeText;
    public Text? rewardText;
    public Text? queueTimerText;
    public Text[] playersOnlineTexts = [];
    public GameObject? queueObject;
    public GameObject? matchObject;
    public GameObject? matchFoundObject;
    public GameObject? leftButton;
    public GameObject? rightButton;
    public Image? feeBackground;
    public CanvasGroup? amountsHolder;
    public Button? backgroundDiscardButton;

    /// <summary>Players online by time of day (0 midnight UTC, 1 the next midnight): quiet before dawn, busiest in the evening.</summary>
    public AnimationCurve fakeOnlinePlayersCurve = new(
        new Keyframe(0f, 2400f),
        new Keyframe(3f / 24f, 1300f),
        new Keyframe(5f / 24f, 850f),
        new Keyframe(8f / 24f, 1500f),
        new Keyframe(12f / 24f, 2700f),
        new Keyframe(16f / 24f, 3300f),
        new Keyframe(19.5f / 24f, 4300f),
        new Keyframe(22f / 24f, 3500f),
        new Keyframe(1f, 2400f));

    public float queueStartTime;
    public bool inQueue;
    /// <summary>Offers a free race against the player's own best drive, shown only when one is kept.</summary>
    public GameObject? ownBestButton;
    public Text? ownBestLevelText;

    // The copy sliding out and the step that brings the new amounts in, so a quick second page finishes the first.
    [NonSerialized] private GameObject? slidingCopy;
    [NonSerialized] private Sequence? slideIn;
    [NonSerialized] private Sequence? feeFlash;
    [NonSerialized] private SequenceBuilder? joinSequence;
    [NonSerialized] private bool serverTimePending;
    // Broken table entries already reported by this lobby, so reopening and paging log each once.
    [NonSerialized] private HashSet<string>? reported;

    private static MultiplayerData Table => GameBalance.Instance.MultiplayerData;

    /// <summary>The prize paid and shown for <paramref name="reward"/>: the house keeps <paramref name="tax"/>, halves round to even.</summary>
    public static int PrizeAfterTax(int reward, float tax) => (int)MathF.Round((1f - tax) * reward, MidpointRounding.ToEven);

    // Each time the lobby opens: the dearest stake the coins cover, a fresh players figure, the match shown.
    protected override void OnEnable()
    {
        if (state != MatchState.PreMatch) return;
        ShowOwnBestOffer();
        AssignProperMatchIndexBasedOnMyCoins();
        SetOnlinePlayersText();
        DisplayMatchData(matchIndex);
        ActivateProperPanel();
    }

    protected override void OnDestroy()
    {
        slideIn?.Kill();
        feeFlash?.Kill();
        joinSequence?.Destroy();
        if (Object.IsAlive(slidingCopy)) Object.Destroy(slidingCopy);
    }

    protected override void Update()
    {
        // The A/B test may swap the balance while the lobby is open: show the stake of the table the level will read.
        if (state == MatchState.PreMatch && TableChanged()) DisplayMatchData(matchIndex);
        UpdateQueueTimer();
    }

    private bool TableChanged()
    {
        if (matchData is null) return false;
        var matches = Table.availableMatches;
        return matches is null || matchIndex < 0 || matchIndex >= matches.Length || !ReferenceEquals(matches[matchIndex], matchData);
    }

    public void AssignProperMatchIndexBasedOnMyCoins()
    {
        var matches = Table.availableMatches ?? [];
        var coins = SaveDataManager.SaveData.coins;
        for (var i = 0; i < matches.Length; i++)
        {
            // A broken entry (a fee below 0) is never the one the lobby opens on.
            if (matches[i] is { fee: >= 0 } match && coins >= match.fee) matchIndex = i;
        }
    }

    public void SetOnlinePlayersText()
    {
        foreach (var text in playersOnlineTexts)
            if (Object.IsAlive(text)) text.text = NoPlayersFigure;
        SetOnlinePlayersCount(EngineClock.UtcNow.TimeOfDay);
        // Offline the device clock is all there is, and it is shown already: asking would only log failures.
        // One request at a time: reopening the lobby while the retries run starts no second chain.
        if (NetworkAccess.Offline || serverTimePending) return;
        serverTimePending = true;
        NetworkManager.GetServerTime(time =>
        {
            if (!Object.IsAlive(this)) return;
            serverTimePending = false;
            SetOnlinePlayersCount(time.GetDateTime().TimeOfDay);
        }, ServerTimeRetries);
    }

    public void SetOnlinePlayersCount(TimeSpan time)
    {
        var players = (int)fakeOnlinePlayersCurve.Evaluate((float)(time.TotalSeconds / 86400.0));
        var shown = players.ToString(CultureInfo.InvariantCulture);
        foreach (var text in playersOnlineTexts)
            if (Object.IsAlive(text)) text.text = shown;
        ForceUpdateLayouts();
    }

    public void DisplayMatchData(int index)
    {
        var table = Table;
        var matches = table.availableMatches ?? [];
        if (matches.Length == 0)
        {
            ReportOnce("empty", $"GameBalance \"{GameBalance.Instance.name}\": MultiplayerData.availableMatches is empty; the lobby has no match to offer");
            matchData = null;
            leftButton?.SetActive(false);
            rightButton?.SetActive(false);
            return;
        }
        if (index < 0 || index >= matches.Length || matches[index] is null)
        {
            ReportOnce($"index{index}", $"GameBalance \"{GameBalance.Instance.name}\": MultiplayerData.availableMatches has no match {index} (length {matches.Length}); showing the first");
            index = matchIndex = 0;
        }
        matchData = matches[index];
        if (matchData is null) return;
        SetText(feeText, matchData.fee.ConvertToCurrency());
        SetText(rewardText, PrizeAfterTax(matchData.reward, table.gameTax).ConvertToCurrency());
        ForceUpdateLayouts();
        rightButton?.SetActive(matchIndex < matches.Length - 1);
        leftButton?.SetActive(matchIndex > 0);
    }

    public void BUTTON_NextMatchData()
    {
        var last = Math.Max(0, (Table.availableMatches?.Length ?? 0) - 1);
        matchIndex = Math.Min(matchIndex + 1, last);
        AnimateData(SlideOffset);
        DisplayMatchData(matchIndex);
    }

    public void BUTTON_PrevMatchData()
    {
        matchIndex = Math.Max(matchIndex - 1, 0);
        AnimateData(-SlideOffset);
        DisplayMatchData(matchIndex);
    }

    /// <summary>Slides the shown amounts out one way while the new ones come in from the other.</summary>
    public void AnimateData(float offset)
    {
        if (amountsHolder is null || amountsHolder.transform is not RectTransform holder || holder.parent is null) return;
        // A page still sliding ends first: its copy goes and the amounts stand where they belong.
        slideIn?.Complete(true);
        DOTween.Complete(amountsHolder);
        DOTween.Complete(holder);

        var copy = Object.Instantiate(amountsHolder.gameObject, holder.parent);
        copy.name = amountsHolder.name + " Old";
        // Drawn where the amounts are, under the arrows beside them.
        copy.transform.SetSiblingIndex(holder.GetSiblingIndex() + 1);
        var copyRect = (RectTransform)copy.transform;
        var copyGroup = copy.GetComponent<CanvasGroup>()!;
        copyGroup.alpha = 1f;
        slidingCopy = copy;
        amountsHolder.alpha = 0f;
        holder.anchoredPosition = holder.anchoredPosition with { X = offset };
        holder.localScale = new Vector3(0.9f, 0.9f, 1f);

        copyRect.DOScale(new Vector3(0.9f, 0.9f, 1f), 0.15f).From(Vector3.One).SetEase(Ease.OutSine);
        copyGroup.DOFade(0f, 0.15f).From(1f).SetEase(Ease.OutQuad);
        copyRect.DOAnchorPosX(-offset, 0.15f).SetEase(Ease.OutSine);

        var group = amountsHolder;
        slideIn = DOTween.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                if (!Object.IsAlive(group)) return;
                holder.DOScale(Vector3.One, 0.15f).SetEase(Ease.OutSine);
                group.DOFade(1f, 0.15f).From(0f).SetEase(Ease.OutQuad);
                holder.DOAnchorPosX(0f, 0.15f).SetEase(Ease.OutSine);
            })
            .AppendInterval(0.05f)
            .AppendCallback(() =>
            {
                if (Object.IsAlive(copy)) Object.Destroy(copy);
                if (ReferenceEquals(slidingCopy, copy)) slidingCopy = null;
            });
    }

    public void BUTTON_QueueMatch()
    {
        if (state != MatchState.PreMatch || matchData is null) return;
        // A negative fee would pay the player for queuing, a negative prize would charge a winner: not offered.
        if (matchData.fee < 0 || matchData.reward < 0)
        {
            ReportOnce($"stake{matchIndex}", $"GameBalance \"{GameBalance.Instance.name}\": MultiplayerData.availableMatches[{matchIndex}] has fee {matchData.fee} and reward {matchData.reward}; a stake below 0 is not played");
            return;
        }
        if (SaveDataManager.SaveData.coins < matchData.fee)
        {
            MainMenuUI.Instance?.FlashCoinsRedLoop();
            FlashFeePanel();
            return;
        }
        state = MatchState.Queue;
        queueStartTime = Time.time;
        inQueue = true;
        if (backgroundDiscardButton is not null) backgroundDiscardButton.interactable = false;
        ActivateProperPanel();
        UpdateQueueTimer();
        Invoke(nameof(OnMatchFound), Random.Range(MinQueueSeconds, MaxQueueSeconds));
    }

    public void UpdateQueueTimer()
    {
        if (!inQueue || queueTimerText is null) return;
        var waited = TimeSpan.FromSeconds(Math.Max(0f, Time.time - queueStartTime));
        queueTimerText.text = waited.ToString(@"m\:ss", CultureInfo.InvariantCulture);
    }

    public void BUTTON_CancelQueue()
    {
        if (state != MatchState.Queue) return;
        state = MatchState.PreMatch;
        inQueue = false;
        if (backgroundDiscardButton is not null) backgroundDiscardButton.interactable = true;
        ActivateProperPanel();
        CancelInvoke(nameof(OnMatchFound));
    }

    public void OnMatchFound()
    {
        if (state != MatchState.Queue)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, NotInQueueError, state.ToString()));
            return;
        }
        if (TableChanged())
        {
            // The fee shown is no longer the one the level reads: nothing is charged, the player sees the stake again.
            Debug.LogWarning($"MultiplayerManager: the match table of GameBalance \"{GameBalance.Instance.name}\" changed while queuing; the stake is shown again and nothing is paid");
            state = MatchState.PreMatch;
            inQueue = false;
            if (backgroundDiscardButton is not null) backgroundDiscardButton.interactable = true;
            CancelInvoke(nameof(OnMatchFound));
            DisplayMatchData(matchIndex);
            ActivateProperPanel();
            return;
        }
        var save = SaveDataManager.SaveData;
        var fee = matchData?.fee ?? 0;
        state = MatchState.Found;
        inQueue = false;
        ActivateProperPanel();
        CancelInvoke(nameof(OnMatchFound));

        PlatformServices.Analytics.NewProgressionEvent(ProgressionStatus.Start, "Multiplayer", string.Format(CultureInfo.InvariantCulture, "Fee_{0}", matchIndex));
        save.coins -= fee;
        // The level gives it back if it turns out to have no ghost to race.
        GhostsManager.matchFeePaid = fee;
        // On disk before the level loads: quitting in between neither gives the fee back nor takes it twice.
        SaveDataManager.Save();
        MainMenuUI.Instance?.SetCoinsValue(true);
        joinSequence = SequenceBuilder.Sequence().WaitForSeconds(JoinDelay, true).Append(JoinRoom).Run();
    }

    public void JoinRoom()
    {
        joinSequence = null;
        if (!Object.IsAlive(this)) return;
        var levels = LevelsHolder.Instance.levels ?? [];
        LevelData? level = null;
        if (levels.Length > 0)
        {
            level = levels.GetRandomItem();
            if (SaveDataManager.SaveData.ghostMatchesPlayed <= FirstLevelMatches) level = levels[0];
        }
        if (level is null || SceneManager.GetDefinition(level.buildIndex) is null)
        {
            var which = level is null ? "no level" : $"level \"{level.name}\" (build index {level.buildIndex}) has no scene in this build";
            Debug.LogError($"MultiplayerManager: \"{LevelsHolder.ResourcePath}\" levels: {which}; the fee is returned and the match is off");
            RefundAndReturn();
            return;
        }
        if (MainMenuUI.Instance is not { } menu)
        {
            Debug.LogError("MultiplayerManager: no main menu to load the level from; the fee is returned and the match is off");
            RefundAndReturn();
            return;
        }
        menu.LoadGameScene(level.buildIndex);
    }

    // A found match that cannot be played must not cost the player.
    private void RefundAndReturn()
    {
        SaveDataManager.SaveData.coins += matchData?.fee ?? 0;
        GhostsManager.matchFeePaid = 0;
        SaveDataManager.Save();
        MainMenuUI.Instance?.SetCoinsValue(true);
        state = MatchState.PreMatch;
        if (backgroundDiscardButton is not null) backgroundDiscardButton.interactable = true;
        ActivateProperPanel();
    }

    /// <summary>The first level, in catalogue order, with an own best drive to race; null when there is none.</summary>
    public static LevelData? OwnBestLevel()
    {
        foreach (var level in LevelsHolder.Instance.levels ?? [])
        {
            if (level is not null && SceneManager.GetDefinition(level.buildIndex) is not null && PersonalBestGhosts.Exists(level.buildIndex)) return level;
        }
        return null;
    }

    private void ShowOwnBestOffer()
    {
        var level = OwnBestLevel();
        ownBestButton?.SetActive(level is not null);
        if (level is not null && ownBestLevelText is not null) ownBestLevelText.text = level.name ?? "";
    }

    /// <summary>A free race against the player's own best drive: no queue, no fee, no prize.</summary>
    public void BUTTON_RaceOwnBest()
    {
        if (state != MatchState.PreMatch) return;
        if (OwnBestLevel() is not { } level)
        {
            ownBestButton?.SetActive(false);
            return;
        }
        // Holds the lobby against a second press until the level loads.
        state = MatchState.Found;
        GhostsManager.RequestOwnBest(level.buildIndex);
        GhostsManager.matchFeePaid = 0;
        GameManager.GameMode = GameMode.Ghosts;
        if (MainMenuUI.Instance is { } menu) menu.LoadGameScene(level.buildIndex);
        else SceneManager.LoadScene(level.buildIndex);
    }

    public void ActivateProperPanel()
    {
        matchObject?.SetActive(state == MatchState.PreMatch);
        queueObject?.SetActive(state == MatchState.Queue);
        matchFoundObject?.SetActive(state == MatchState.Found);
        ForceUpdateLayouts();
    }

    public void ForceUpdateLayouts()
    {
        Canvas.ForceUpdateCanvases();
        foreach (var layout in layouts)
        {
            if (!Object.IsAlive(layout)) continue;
            layout.enabled = false;
            layout.enabled = true;
        }
    }

    /// <summary>Five red flashes of the fee: the stake is more than the player has.</summary>
    public void FlashFeePanel()
    {
        if (feeBackground is null) return;
        var image = feeBackground;
        feeFlash?.Kill();
        var sequence = DOTween.Sequence();
        sequence.Pause();
        for (var i = 0; i < 5; i++)
        {
            sequence.AppendCallback(() =>
            {
                if (!Object.IsAlive(image)) return;
                DOTween.Complete(image);
                image.color = new Color(1f, 0f, 0f, 0.9f);
                image.DOColor(new Color(0f, 0f, 0f, 0.9f), 0.15f).SetEase(Ease.InSine);
            }).AppendInterval(0.15f);
        }
        sequence.Play();
        feeFlash = sequence;
    }

    private void ReportOnce(string key, string message)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(key)) Debug.LogError(message);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
