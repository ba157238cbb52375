namespace Veltaro;

// The tuning values themselves. Every public instance field is read from the configuration file under its own
// name; the initialisers are the defaults a file that leaves a field out keeps. Times are in seconds unless
// the name or the comment says otherwise.
public sealed partial class GameConfiguration
{
    // ---- build flavour and module gating ----

    /// <summary>Build-flavour code; when it matches, module gating is on, the order advert button is hidden and mobile binding is allowed.</summary>
    public string gameCustomVersion = "frv6";

    /// <summary>Reward sample granted for binding a mobile number.</summary>
    public int mobileBindingRewardId = 0;

    /// <summary>The country whose plot unlocks open the modules.</summary>
    public int firstCountryId = 60002;

    /// <summary>Unlocked plots of the first country that open the warehouse.</summary>
    public int deedCountWarehouse = 4;

    /// <summary>Unlocked plots of the first country that open the timed free prize.</summary>
    public int deedCountTimedFreePrize = 5;

    /// <summary>Unlocked plots of the first country that open the rage.</summary>
    public int deedCountRageWorking = 7;

    /// <summary>Unlocked plots of the first country that open leader management.</summary>
    public int deedCountLeaderManager = 8;

    /// <summary>Unlocked plots of the first country that open product lines, the industry buff, bounty tasks and the leader and prop prizes.</summary>
    public int deedCountIndustry = 13;

    /// <summary>Unlocked plots of the first country that open sciences.</summary>
    public int deedCountScience = 17;

    /// <summary>Unlocked plots of the first country that open the world map.</summary>
    public int deedCountWorld = 18;

    /// <summary>Unlocked plots of the first country from which the mobile-binding guide is offered.</summary>
    public int deedCountBindMobile = 8;

    // ---- custom orders ----

    /// <summary>Range of the random wait before a custom order is offered.</summary>
    public MinMax customOrderInterval = new(70, 210);

    /// <summary>Seconds a floating custom-order bubble lives.</summary>
    public int customOrderFlySeconds = 32;

    /// <summary>Most custom orders kept at once.</summary>
    public int customOrderPoolMax = 20;

    /// <summary>Minutes a custom order waits to be delivered; one still open after them leaves its slot.</summary>
    public int customOrderMinutes = 45;

    // ---- automatic interstitials and the offline reward ----

    /// <summary>Offline returns before an offline interstitial is offered.</summary>
    public int autoAdvertOfflineTimes = 5;

    /// <summary>Least offline time that counts as such a return.</summary>
    public int autoAdvertOfflineSeconds = 3600;

    /// <summary>Idle time before an idle interstitial.</summary>
    public int autoAdvertIdleSeconds = 120;

    /// <summary>Seconds before the offline-reward buttons react.</summary>
    public int offlineButtonsDelayActive = 3;

    // ---- starting wallet and leaders ----

    /// <summary>Starting coins.</summary>
    public int defaultCoins = 100;

    /// <summary>Starting tech points.</summary>
    public int defaultTechValue = 100;

    /// <summary>Leader template hired for a contract.</summary>
    public int defaultPropsSid = 1;

    /// <summary>Starting leader contracts; also the contract price of a hire.</summary>
    public int defaultContractCount = 1;

    /// <summary>Most leaders the player can own (unless forced).</summary>
    public int maxLeaders = 1000;

    /// <summary>Leader template hired for coins.</summary>
    public int defaultCoinsSid = 2;

    /// <summary>Coin price of a leader hire.</summary>
    public int outlayCoins = 500;

    /// <summary>Number of leader portraits (the drawn heads of the leaders atlas).</summary>
    public int leaderheadCount = 1;

    /// <summary>Number of leader name keys.</summary>
    public int leaderNameCount = 30;

    /// <summary>Prefix of the leader name keys.</summary>
    public string leaderNameHead = "leader.name_";

    /// <summary>Colour per skill quality 1..7; read through <see cref="GetLeaderSkillColor"/>.</summary>
    public Color[] leaderSkillColors =
    [
        new(255, 255, 255, 255),
        new(162, 243, 42, 255),
        new(81, 164, 244, 255),
        new(224, 137, 244, 255),
        new(255, 243, 119, 255),
        new(255, 190, 73, 255),
        new(244, 104, 69, 255),
    ];

    // ---- panels ----

    /// <summary>Default share of a stock offered in the sale panel.</summary>
    public float saleScale = 0.3f;

    /// <summary>Number of currencies shown in the world navigation bar before expanding.</summary>
    public int defaultMoneyNum = 2;

    /// <summary>Level-up step choices of the building panel; 0 stands for the largest affordable step.</summary>
    public int[] selectUplevelNumber = [1, 10, 50, 0];

    // ---- adverts and unlock prices ----

    /// <summary>The advert selling-price boost.</summary>
    public AdvertSellingPrice advertSellingPrice = new();

    /// <summary>Base of the order delay time of a country (the science bonus is added).</summary>
    public int advertOrderDelaySeconds = 3600;

    /// <summary>Coins of the daily advert gift.</summary>
    public int advertDailyFreeCoins = 50;

    /// <summary>
    /// Share of a factory's build price or a plot's or area's unlock price that a watched advert covers; the player
    /// pays the rest, and the advert is offered only while the money held reaches that rest. 1: the advert pays all.
    /// </summary>
    public float advertCoverShare = 1f;

    /// <summary>Base of the study time one advert removes (the science bonus is added).</summary>
    public int advertLessenScienceStudyTime = 1;

    /// <summary>Lower bound of a coin unlock price.</summary>
    public int defailtCoinsUnlockMinValue = 1;

    /// <summary>Upper bound of a coin unlock price.</summary>
    public int defailtCoinsUnlockMaxValue = 10000;

    /// <summary>Exponent of the coin unlock price.</summary>
    public float defailtPowCoinsUnlock = 0.2f;

    /// <summary>Factor of the coin unlock price.</summary>
    public int defailtMultipleCoinsUnlock = 100;

    /// <summary>Degrees per frame that the rotating rays behind reward dialogs turn.</summary>
    public float gyrateAminSpeed = 3f;

    // ---- boosts ----

    /// <summary>The rage boost.</summary>
    public RageInfo rageInfo = new();

    /// <summary>The four permanent boosts.</summary>
    public BoostInfo boostInfo = new();

    // ---- notifications, sciences, offline time, hints ----

    /// <summary>Interval of the reminder notification, in minutes.</summary>
    public int notifyMinutes = 480;

    /// <summary>Number of reminder texts the runs go through, one a run (at least 1).</summary>
    public int notifyCount = 1;

    /// <summary>Seconds of remaining study time per started price step when a study is finished with coins.</summary>
    public int defaultTimeStudyScience = 300;

    /// <summary>Coins per such started step.</summary>
    public int defaultCoinsStudyScience = 5;

    /// <summary>Floor of a country's longest offline time.</summary>
    public int defaultLongestOfflineTime = 300;

    /// <summary>Seconds the next-step hint waits before its guider panel shows.</summary>
    public float intervalGuider = 5f;

    /// <summary>Names of the skill grades, lowest first.</summary>
    public string[] SkillNames = ["D", "C", "B", "A", "S", "SS", "SSS"];

    // ---- game centre (kept for configuration files that carry them) ----

    public int GameCenterUnlockFactory = 2;

    public int GameCenterUnlockDeed = 1;

    public int GameCenterUnlockProduct = 1;

    // ---- offline income and the industry-chain buff ----

    /// <summary>Share of the online income paid for offline time.</summary>
    public float offlineIncomeMultiplier = 0.1f;

    /// <summary>
    /// What the time away pays against the same time played, without adverts or props: the offline share times
    /// the permanent boosts the offline price takes (selling price and offline rewards) over those the online sale
    /// takes (selling price). With the shipped 0.1, 2 and 2 it is 0.2: the factories run at a fifth of their speed.
    /// </summary>
    public float OfflineShareOfOnline()
    {
        float sell = boostInfo?.sellingPrice?.multiplier ?? 0f, away = boostInfo?.offlineRewards?.multiplier ?? 0f;
        return offlineIncomeMultiplier * MathF.Max(1f, sell + away) / MathF.Max(1f, sell);
    }

    /// <summary>Factor of the advert-doubled offline reward.</summary>
    public float AdverOfflineIncomeMultiplier = 5f;

    /// <summary>Selling-price bonus of the industry-chain buff per producing product.</summary>
    public float IndustryChainBuffMultiplier = 0.1f;

    /// <summary>Seconds one industry-chain advert adds.</summary>
    public int IndustryChainBuffTime = 30;

    /// <summary>Kept for configuration files that carry it.</summary>
    public float CountryUnlockProgressQuotiety = 2f;

    // ---- timed prize offers ----

    /// <summary>Seconds a prop prize offer stays.</summary>
    public int PropPrizeStay = 30;

    /// <summary>Seconds between prop prize offers.</summary>
    public int PropPrizeInterval = 90;

    /// <summary>Seconds a leader prize offer stays.</summary>
    public int LeaderPrizeStay = 30;

    /// <summary>Seconds between leader prize offers.</summary>
    public int LeaderPrizeInterval = 110;

    /// <summary>Seconds the industry-chain offer stays.</summary>
    public int IndustryChainStay = 30;

    /// <summary>Seconds before the industry-chain offer shows.</summary>
    public int IndustryChainInterval = 140;

    // ---- operations ----

    /// <summary>The colour shown when no skill colours are configured.</summary>
    public static readonly Color FallbackSkillColor = new(255, 204, 1, 255);

    /// <summary>
    /// The colour of a skill quality (1 = the first colour): qualities above the configured range take the last
    /// colour, qualities of 0 or below the first; with no colours configured, <see cref="FallbackSkillColor"/>.
    /// </summary>
    public Color GetLeaderSkillColor(int quality)
    {
        Color[]? colors = leaderSkillColors;
        if (colors == null || colors.Length == 0)
            return FallbackSkillColor;
        if (quality <= 0)
            return colors[0];
        if (quality > colors.Length)
            return colors[^1];
        return colors[quality - 1];
    }

    // ---- nested records ----

    /// <summary>The advert selling-price boost.</summary>
    public sealed class AdvertSellingPrice
    {
        /// <summary>Selling-price factor while the advert boost runs.</summary>
        public float multiplier = 2f;

        /// <summary>Seconds one advert adds.</summary>
        public int duration = 1800;

        /// <summary>Most seconds the boost may run ahead.</summary>
        public int max = 86400;
    }

    /// <summary>The rage boost.</summary>
    public sealed class RageInfo
    {
        /// <summary>Seconds of one rage.</summary>
        public int duration = 30;

        /// <summary>Production speed factor during rage.</summary>
        public float multiplyer = 5f;
    }

    /// <summary>One permanent boost: it is always applied with its multiplier.</summary>
    public sealed class BoostItem
    {
        public float multiplier;

        public BoostItem() { }

        public BoostItem(float multiplier) => this.multiplier = multiplier;
    }

    /// <summary>The four permanent boosts.</summary>
    public sealed class BoostInfo
    {
        /// <summary>Selling-price factor.</summary>
        public BoostItem sellingPrice = new(2f);

        /// <summary>Offline-reward factor.</summary>
        public BoostItem offlineRewards = new(2f);

        /// <summary>Factor on study times.</summary>
        public BoostItem scienceCycle = new(0.5f);

        /// <summary>Factor on the rage duration.</summary>
        public BoostItem rageDuration = new(2f);
    }
}
