/*
 * Checks the rules that open modes and skins, and the covers over locked ones, by writing numbers
 * straight into the progress record. In theLevel and theSkinsUnlock, 0 is locked, 1 is open and 2
 * is newly opened but not yet told; a skin can also be 3, an extra copy. LevelUnlockSystem and the
 * covers act in their own frames, while HighscoreUnlock acts when ClickToUnlock is called. Both
 * score rules need a score strictly above their threshold.
 */
using Koril.Game.Economy;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class UnlockRulesTests
{
    [Theory]
    [InlineData(499, 0, 0)]
    [InlineData(500, 0, 0)] // equalling the score is not enough
    [InlineData(501, 0, 2)]
    [InlineData(501, 1, 1)] // opened already: left as it is
    [InlineData(9000, 2, 2)]
    public void A_rule_opens_its_mode_when_the_watched_highscore_is_beaten(int high, int state, int after)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world);
        record.theHigh[0] = high;
        record.theLevel[2] = state;
        world.Create("Rule").Add(new LevelUnlockSystem { level = 0, targetHigh = 500, unlockLevel = 2 });

        world.Tick(Worlds.Frame);

        Assert.Equal(after, record.theLevel[2]);
        // A save is asked for just when the rule changed something: 501 points with state 0 give
        // 1, the same points with state 1 give 0.
        Assert.Equal(after != state ? 1 : 0, record.SandL);
    }

    [Fact]
    public void One_point_more_than_the_threshold_opens_the_mode_on_the_rules_next_frame()
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world);
        record.theHigh[1] = 300;
        world.Create("Rule").Add(new LevelUnlockSystem { level = 1, targetHigh = 300, unlockLevel = 3 });
        // The equal score is held for three frames first, which shows that the rule keeps watching
        // and does not decide once at the start.
        world.Run(3);
        Assert.Equal(0, record.theLevel[3]);

        record.theHigh[1] = 301;
        world.Tick(Worlds.Frame);
        Assert.Equal(2, record.theLevel[3]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(5, true)] // a code the game does not know counts as locked
    public void A_mode_cover_goes_when_the_menu_opens_with_the_mode_unlocked(int state, bool covered)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world);
        record.theLevel[1] = state;
        var cover = world.Create("Cover").Add(new LevelUnlockChecker { levelId = 1 }).Object;

        world.Run(2);
        Assert.Equal(covered, !cover.IsDestroyed);

        // Opened while the menu is up, it keeps its cover until the menu is loaded again.
        record.theLevel[1] = 1;
        world.Run(2);
        // In the rows that start locked, the cover outlives the change to 1, so the state is not
        // read again after the menu opens.
        Assert.Equal(covered, !cover.IsDestroyed);
    }

    [Theory]
    [InlineData(1000, 0, 0)]
    [InlineData(1001, 0, 2)]
    [InlineData(1001, 1, 2)] // owned already: new once more, and told once more
    [InlineData(999, 1, 1)]
    public void A_highscore_skin_is_given_only_for_a_score_above_its_threshold(int high, int state, int after)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world);
        record.theHigh[2] = high;
        record.theSkinsUnlock[20] = state;
        var unlock = world.Create("SkinButton").Add(new HighscoreUnlock { TheHighValue = 1000, TheLevelIndex = 2 });

        unlock.ClickToUnlock(20);

        Assert.Equal(after, record.theSkinsUnlock[20]);
        // A result of 2 can stand for "given" because none of the rows starts at 2.
        Assert.Equal(after == 2 ? 1 : 0, record.SandL);
    }

    [Fact]
    public void A_slot_cover_shows_for_a_skin_not_owned_and_goes_for_good_once_it_is()
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world);
        record.theSkinsUnlock[6] = 3; // an extra copy shows locked until it is told
        var black = world.Create("Black");
        world.Create("Slot").Add(new UnlockSystem { skinID = 6, Black = black });

        world.Run(2);
        Assert.True(black.ActiveSelf);

        record.theSkinsUnlock[6] = 2;
        world.Tick(Worlds.Frame);
        Assert.False(black.ActiveSelf);

        // Locking the skin again does not bring the cover back, so the change goes one way.
        record.theSkinsUnlock[6] = 0;
        world.Run(2);
        Assert.False(black.ActiveSelf);
    }
}
