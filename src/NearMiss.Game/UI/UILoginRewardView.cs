using System.Globalization;
using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The seven-day login reward: one day's entry can be claimed per local date, in order; the claimed days are
/// marked. Only the claim button shows while a claim is open, only the close button otherwise.
/// </summary>
public sealed class UILoginRewardView : Component
{
    public const string NoDate = "0000-00-00";

    public List<UILoginRewardItem> dayItemList = new();
    public UIButton btnGet = null!;
    public UIButton btnClose = null!;
    /// <summary>One line under the days: what can be done now.</summary>
    public UILabel? txtInfo;

    private LoginRewardConfig[] rewards => engine.game.player?.gameConfig.七日登陆奖励 ?? Array.Empty<LoginRewardConfig>();

    /// <summary>
    /// 1 when today's local date differs from the date of the last claim and a configured day is left to claim,
    /// else 0. Once every day has been claimed nothing more is offered.
    /// </summary>
    public int actionCount
    {
        get
        {
            int n = engine.prefs.GetInt(PrefKeys.RewardTimes, 0);
            if (n < 0 || n >= rewards.Length) return 0;
            return Today() != engine.prefs.GetString(PrefKeys.LastDate, NoDate) ? 1 : 0;
        }
    }

    /// <summary>The local date as the store keeps it.</summary>
    private string Today() => engine.clock.localNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        btnGet.AddListener(OnClockGot);
        btnClose.AddListener(() => Show(false));
    }

    public void Show(bool b)
    {
        sceneObject.SetActive(b);
        if (b) UpdateUI(false);
        else (engine.game.player != null ? UIMgr.Of(engine)?.startView : null)?.RefreshRewardBadge();
    }

    public void UpdateUI(bool withAni)
    {
        var prefs = engine.prefs;
        int n = prefs.GetInt(PrefKeys.RewardTimes, 0);
        var config = rewards;
        int open = actionCount;
        for (int i = 0; i < dayItemList.Count; i++)
        {
            var item = dayItemList[i];
            item.txtDay.SetNumber(i + 1);
            item.txtDesc.text = i < config.Length ? config[i].desc : "";
            var mark = item.got.sceneObject;
            bool was = mark.activeSelf;
            bool claimed = i < n;
            mark.SetActive(claimed);
            var ani = item.gotAnimator;
            if (ani != null) ani.enabled = withAni && was != claimed;
            var bg = item.background;
            if (bg != null) bg.enabled = i % 2 == 0;
            item.today?.SetActive(open > 0 && i == n);
        }
        btnClose.sceneObject.SetActive(open == 0);
        btnGet.sceneObject.SetActive(open > 0);
        if (txtInfo != null)
        {
            if (open > 0) txtInfo.text = "Your day " + (n + 1).ToString(CultureInfo.InvariantCulture) + " reward is ready!";
            else if (n >= config.Length) txtInfo.text = "Every reward collected. Thanks for driving with us!";
            else txtInfo.text = "Come back tomorrow for day " + (n + 1).ToString(CultureInfo.InvariantCulture) + ".";
        }
    }

    /// <summary>The claim: today's entry is granted once per local date.</summary>
    private void OnClockGot()
    {
        var prefs = engine.prefs;
        string last = prefs.GetString(PrefKeys.LastDate, NoDate);
        string today = Today();
        int n = prefs.GetInt(PrefKeys.RewardTimes, 0);
        log.Info("lastdata " + last);
        log.Info("now " + today);
        log.Info("reward_times " + n.ToString(CultureInfo.InvariantCulture));
        var config = rewards;
        // Past the last configured day (or a count that is not a position) there is nothing to grant.
        if (today != last && n >= 0 && n < config.Length)
        {
            var entry = config[n];
            log.Info("got reward " + n.ToString(CultureInfo.InvariantCulture) + "， revive=" +
                     entry.reviveTimes.ToString(CultureInfo.InvariantCulture) + " carid=" + entry.cardId.ToString(CultureInfo.InvariantCulture));
            // Bonus revives pile up: what is stored plus the day's.
            prefs.SetInt(PrefKeys.ReviveTimes, prefs.GetInt(PrefKeys.ReviveTimes, 0) + entry.reviveTimes);
            if (entry.cardId >= 1) prefs.SetInt(PrefKeys.UnlockCar(entry.cardId), 1);
            prefs.SetInt(PrefKeys.RewardTimes, n + 1);
            prefs.SetString(PrefKeys.LastDate, today);
        }
        UpdateUI(true);
        (engine.game.player != null ? UIMgr.Of(engine)?.startView : null)?.RefreshRewardBadge();
    }

    protected override void OnDestroy() => btnGet.RemoveAllListeners();
}
