/*
 * Holds the placement strings for rewarded videos as run-time fields, not constants, so they
 * cannot serve as case labels or attribute arguments.
 */
namespace Corvane.Tracking;

/// <summary>Rewarded-video placement names.</summary>
public static class RewardAdsPlace
{
    /// <summary>
    /// Casing and word separators differ from one value to the next, and a value cannot be derived
    /// from its field's name, so callers should use the field and not retype the string.
    /// </summary>
    public static readonly string RewindStep = "rewind_step";
    public static readonly string CostumeGameOver = "Costume_GameOver";
    public static readonly string CostumePet = "Costume_Pet";
    public static readonly string CostumeSkin = "Costume_Skin";
    public static readonly string CostumeHat = "Costume_Hat";
    public static readonly string X3goldGameOver = "X3GOld_GameOver";
    public static readonly string Hint = "hint";
    public static readonly string LuckySpin = "lucky_spin";
    public static readonly string DailyMission = "daiy_mission";
    public static readonly string OpenChest = "open_chest";
    public static readonly string HammerSmashing = "hammer_smashing";
    public static readonly string WeaponValt = "weapon";
    public static readonly string KillingFree = "killing_free";
    public static readonly string ShopFreeGold = "shop_free_gold";
    public static readonly string SpecialOffer = "special_offer";
    public static readonly string SlotMachine = "slot_machine";
}
