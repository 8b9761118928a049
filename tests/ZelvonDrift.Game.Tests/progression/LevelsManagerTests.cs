/*
 * Tests the menu's level list: what each card shows, and whether a tap buys a level, starts it or
 * does nothing. Build starts the menu, assembles a card template by hand, lets the manager fill
 * the list during one step and returns the cards in level order. Cases write the coin balance
 * before Build, then tap a card and check coins, ownership and the active scene. Scene changes are
 * checked after a further step.
 */
using ZelvonDrift.Progression;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class LevelsManagerTests : IDisposable
{
    private readonly MenuFixture f = new();
    /// <summary>
    /// One shared instance, so the cases can tell the placeholder from a made picture by reference.
    /// </summary>
    private readonly Sprite placeholder = Sprite.Create(new Texture2D(4, 4));
    private Transform parent = null!;

    public void Dispose() => f.Dispose();

    // The shipped catalogue: level 0 free (build index 2), level 1 for 3000 (build index 3), level 2 (build index 4,
    // outside the test host's scenes 0..3).
    private LevelButtonAttributes[] Build(Func<LevelData, Sprite?>? thumbnailMaker = null)
    {
        f.Start();
        var template = MenuFixture.NewButton("Level Template");
        var card = template.gameObject.AddComponent<LevelButtonAttributes>();
        card.thumbnail = new GameObject("Thumb", typeof(RectTransform)).AddComponent<Image>();
        card.thumbnail.transform.SetParent(template.transform, false);
        card.lockedObject = new GameObject("Locked", typeof(RectTransform));
        card.lockedObject.transform.SetParent(template.transform, false);
        card.unavailableObject = new GameObject("Unavailable", typeof(RectTransform));
        card.unavailableObject.transform.SetParent(template.transform, false);
        card.levelName = MenuFixture.NewText("Name");
        card.levelName.transform.SetParent(template.transform, false);
        card.priceText = MenuFixture.NewText("Price");
        card.priceText.transform.SetParent(template.transform, false);
        card.placeholderThumbnail = placeholder;
        card.thumbnailMaker = thumbnailMaker;
        // The template is inactive and sits outside the list's parent, so the children counted
        // below are only the cards the manager made.
        template.gameObject.SetActive(false);
        parent = new GameObject("Levels", typeof(RectTransform)).transform;
        var manager = new GameObject("Levels Manager").AddComponent<LevelsManager>();
        // The manager is already on an active object here, but Unity delays Start to a later
        // frame, so these fields are set before the step that builds the list.
        manager.levelUITemplate = card;
        manager.levelsParent = parent;
        f.Step();
        return Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).GetComponent<LevelButtonAttributes>()!).ToArray();
    }

    [Fact]
    public void The_list_has_one_button_per_level_showing_its_name_price_lock_and_a_placeholder_picture()
    {
        var levels = LevelsHolder.Instance.levels;
        var cards = Build();

        Assert.Equal(levels.Select(l => l.name), cards.Select(c => c.levelName!.text));
        Assert.Equal(levels.Select(l => l.price.ConvertToCurrency()), cards.Select(c => c.priceText!.text));
        // Only level 0 is free, so the other two start locked.
        Assert.Equal([false, true, true], cards.Select(c => c.lockedObject!.activeSelf));
        Assert.All(cards, c => Assert.Same(placeholder, c.thumbnail!.sprite));
        Assert.Equal([false, false, true], cards.Select(c => c.unavailableObject!.activeSelf));
        // Level 1 is locked yet can be tapped, because the tap is how it is bought; only the level
        // without a scene is disabled.
        Assert.Equal([true, true, false], cards.Select(c => c.button!.interactable));
    }

    [Fact]
    public void A_level_whose_content_does_not_load_shows_as_unavailable_and_takes_no_coins()
    {
        var pictures = new Dictionary<string, Sprite>();
        var broken = LevelsHolder.Instance.levels[1].name;
        // The balance covers the price exactly, so a refusal can only come from the missing
        // content and not from a lack of coins.
        f.Save.coins = LevelsHolder.Instance.levels[1].price;
        var cards = Build(level => level.name == broken ? null : pictures[level.name!] = Sprite.Create(new Texture2D(4, 2)));

        Assert.Same(pictures[LevelsHolder.Instance.levels[0].name!], cards[0].thumbnail!.sprite);
        Assert.Same(placeholder, cards[1].thumbnail!.sprite);
        // Level 2 is left out because it is unavailable anyway, for want of a scene.
        Assert.Equal([false, true], cards.Take(2).Select(c => c.unavailableObject!.activeSelf));
        Assert.False(cards[1].button!.interactable);

        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse the sale.
        cards[1].BUTTON_Click();
        f.Step();
        Assert.Equal(LevelsHolder.Instance.levels[1].price, f.Save.coins);
        Assert.DoesNotContain(1, f.Save.ownedLevels);
    }

    [Fact]
    public void An_owned_level_starts_its_scene_when_clicked()
    {
        var cards = Build();
        cards[0].button!.onClick.Invoke();
        f.Step();
        Assert.Equal(LevelsHolder.Instance.levels[0].buildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_balance_equal_to_the_level_price_buys_it_without_starting_it_and_a_second_tap_starts_it()
    {
        var price = LevelsHolder.Instance.levels[1].price;
        f.Save.coins = price;
        var cards = Build();

        cards[1].BUTTON_Click();
        // 3000 coins against a price of 3000 leaves 0: the check for enough money includes
        // equality.
        Assert.Equal(0, f.Save.coins);
        Assert.Contains(1, f.Save.ownedLevels);
        Assert.False(cards[1].lockedObject!.activeSelf);
        f.Step();
        // Checked after a step, so that a scene load asked for by the first tap would have shown
        // up.
        Assert.NotEqual(3, SceneManager.GetActiveScene().buildIndex);

        cards[1].BUTTON_Click();
        f.Step();
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_locked_level_the_player_cannot_afford_flashes_the_coins_and_stays_locked()
    {
        // One coin short, 2999 against 3000, is the closest balance that must be refused.
        f.Save.coins = LevelsHolder.Instance.levels[1].price - 1;
        var cards = Build();
        cards[1].BUTTON_Click();
        Assert.Equal(LevelsHolder.Instance.levels[1].price - 1, f.Save.coins);
        Assert.DoesNotContain(1, f.Save.ownedLevels);
        Assert.Contains(f.Log.Entries, e => e.Message == MainMenuUI.NotEnoughMoney);
    }

    [Fact]
    public void A_level_whose_scene_is_missing_neither_sells_nor_loads()
    {
        // Far more than any price used here, so coins cannot be the reason for the refusal; build
        // index 4 is not among the host's scenes.
        f.Save.coins = 1_000_000;
        var cards = Build();
        cards[2].BUTTON_Click();
        f.Step();
        Assert.Equal(1_000_000, f.Save.coins);
        Assert.DoesNotContain(2, f.Save.ownedLevels);
    }

    [Fact]
    public void Set_up_twice_a_button_still_answers_a_tap_once()
    {
        f.Save.coins = 1_000_000;
        var cards = Build();
        cards[1].Setup(LevelsHolder.Instance.levels[1]);
        // Goes through onClick, unlike a direct BUTTON_Click, because the number of registered
        // handlers is what matters here.
        cards[1].button!.onClick.Invoke();
        Assert.Equal(1_000_000 - LevelsHolder.Instance.levels[1].price, f.Save.coins);
        // A handler added twice would have started the level it had just bought.
        f.Step();
        Assert.NotEqual(3, SceneManager.GetActiveScene().buildIndex);
    }
}
