
namespace NearMiss.Game.Tests.UI;

/// <summary>The start screen and the login reward, with their pulsing and popping parts, allocate nothing per frame.</summary>
public sealed class ScreenAllocationTests
{
    [Theory]
    [InlineData("reward open")]
    [InlineData("reward claimed")]
    [InlineData("settings open")]
    public void A_screen_at_rest_allocates_nothing(string state)
    {
        using var g = new GameFixture(rewardClaimedToday: false, dev: true);
        if (state != "reward open") g.Click("btnGet");
        if (state == "settings open")
        {
            g.Click("btnClose");
            g.Click("btnSettings");
        }
        g.Frames(120);
        // The preferences save a second of real time after a write; on a busy machine that second can fall in the
        // measured frames. The save is a write-out, not a frame's cost, so it is done before measuring.
        g.engine.prefs.Save();
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
