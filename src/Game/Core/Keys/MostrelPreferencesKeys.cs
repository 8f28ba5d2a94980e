/*
 * Gathers the names under which the game's values are stored, so that code reading a value and
 * code writing it use the same string. Most entries take their value from their own identifier
 * through nameof, which makes the identifier itself part of the stored layout. The few written as
 * literals have a stored name that differs from the one used in code. Values must stay distinct,
 * since two constants with the same string would share one stored entry. As these are compile-time
 * constants, assemblies that use them must be rebuilt after a change.
 */
namespace Tavrin.Utilities;

/// <summary>
/// The keys of the game's stored preferences. They are the on-device layout of players' data:
/// a changed value orphans what installations have stored, which is why three keys do not match their names.
/// </summary>
public static class MostrelPreferencesKeys
{
    /// <summary>
    /// Here nameof gives the bare identifier, "SeedNumber", without the class name. Renaming such a
    /// constant therefore also changes the key; to rename it and keep the players' data, put the
    /// old name in as a literal, as is done for AdjustGameStartCount.
    /// </summary>
    public const string SeedNumber = nameof(SeedNumber);
    public const string ShadowBoardString = nameof(ShadowBoardString);
    public const string GameActionsString = nameof(GameActionsString);
    public const string GameDuration = nameof(GameDuration);
    public const string GameMoveCount = nameof(GameMoveCount);
    public const string GameScore = nameof(GameScore);
    public const string GamePlayedAmountStat = nameof(GamePlayedAmountStat);
    public const string GameWonAmountStat = nameof(GameWonAmountStat);
    public const string TotalDurationStat = nameof(TotalDurationStat);
    public const string BestDurationStat = nameof(BestDurationStat);
    public const string BestScoreStat = nameof(BestScoreStat);
    public const string BestMoveCountStat = nameof(BestMoveCountStat);
    public const string Settings = nameof(Settings);
    public const string PlayerId = nameof(PlayerId);
    public const string ICId = nameof(ICId);
    public const string ICSecret = nameof(ICSecret);
    public const string YELMISTToken = nameof(YELMISTToken);
    public const string YELMISTExpiresAt = nameof(YELMISTExpiresAt);
    public const string AcceptedTosPP = nameof(AcceptedTosPP);
    public const string AcceptedExperimentTosVersion = nameof(AcceptedExperimentTosVersion);
    public const string AcceptedExperimentPpVersion = nameof(AcceptedExperimentPpVersion);
    public const string DataTransitionCompleted = nameof(DataTransitionCompleted);
    public const string AdjustAppVersion = nameof(AdjustAppVersion);
    /// <summary>
    /// The stored name differs from the identifier, so replacing the literal with nameof would make
    /// existing counts unreadable. A new constant called AdjustAppDidLoadCount that used nameof
    /// would collide with this entry.
    /// </summary>
    public const string AdjustGameStartCount = "AdjustAppDidLoadCount";
    /// <summary>
    /// Counts won games by its identifier, although the stored name speaks of becoming active; look
    /// for the literal when inspecting stored preferences.
    /// </summary>
    public const string AdjustGameWonCount = "AdjustAppDidBecomeActiveCount";
    /// <summary>
    /// The Key ending is part of the stored string here and in the entries below that carry it, so
    /// it cannot be trimmed as a mere naming habit.
    /// </summary>
    public const string AdjustAttributedObjectTrackerKey = nameof(AdjustAttributedObjectTrackerKey);
    public const string AdjustAttributedObjectTokenKey = nameof(AdjustAttributedObjectTokenKey);
    public const string AdjustAttributedObjectNetworkKey = nameof(AdjustAttributedObjectNetworkKey);
    public const string AdjustAttributedObjectCampaignKey = nameof(AdjustAttributedObjectCampaignKey);
    public const string AdjustAttributedObjectAdGroupKey = nameof(AdjustAttributedObjectAdGroupKey);
    public const string AdjustAttributedObjectAdIDKey = nameof(AdjustAttributedObjectAdIDKey);
    public const string SNUIDDeviceMappingCompleted = nameof(SNUIDDeviceMappingCompleted);
    public const string AppsFlyerWinCount = nameof(AppsFlyerWinCount);
    public const string EnableAutoCompleteForOnce = nameof(EnableAutoCompleteForOnce);
    public const string TosPpOptionalSettingsTosClicked = nameof(TosPpOptionalSettingsTosClicked);
    /// <summary>
    /// The stored name lacks the "Pp" that sets it apart from the Tos entry above. Making the pair
    /// look alike by using nameof would lose the recorded state.
    /// </summary>
    public const string TosPpOptionalSettingsPpClicked = "TosPpOptionalSettingsClicked";
    public const string TosPpOptionalTosClicked = nameof(TosPpOptionalTosClicked);
    public const string TosPpOptionalPpClicked = nameof(TosPpOptionalPpClicked);
    public const string MandatoryTosPPWaiting = nameof(MandatoryTosPPWaiting);
    public const string MandatoryTosPPWaitingTosVersion = nameof(MandatoryTosPPWaitingTosVersion);
    public const string MandatoryTosPPWaitingPpVersion = nameof(MandatoryTosPPWaitingPpVersion);
    public const string IdfaNativePopupStateFinal = nameof(IdfaNativePopupStateFinal);
    public const string IdfaPopupShownSessionAmountFinal = nameof(IdfaPopupShownSessionAmountFinal);
    public const string IdfaPopupShownLifeTimeAmountFinal = nameof(IdfaPopupShownLifeTimeAmountFinal);
    public const string HintRemainingAmount = nameof(HintRemainingAmount);
    public const string HintAdWatchLimitPerGame = nameof(HintAdWatchLimitPerGame);
    public const string HintGiftPerAd = nameof(HintGiftPerAd);
    public const string DailyChallengeDidShowTutorial = nameof(DailyChallengeDidShowTutorial);
    public const string DailyChallengeDidShowFirstTimePopup = nameof(DailyChallengeDidShowFirstTimePopup);
    public const string DailyChallengeCurrentMonthId = nameof(DailyChallengeCurrentMonthId);
    public const string DailyChallengeMonthlyProgress = nameof(DailyChallengeMonthlyProgress);
    public const string DailyChallengeTrophyProgress = nameof(DailyChallengeTrophyProgress);
    public const string DailyChallengeSpecialEventShownStartPopupId = nameof(DailyChallengeSpecialEventShownStartPopupId);
    public const string DailyChallengeSpecialEventShownEndPopupId = nameof(DailyChallengeSpecialEventShownEndPopupId);
    /// <summary>
    /// Spelled "PopUp" where the two entries above have "Popup". The difference is in the stored
    /// string, so evening out the capitals would change the key.
    /// </summary>
    public const string DailyChallengeSpecialEventLastPopUpShowedTimeStamp = nameof(DailyChallengeSpecialEventLastPopUpShowedTimeStamp);
    public const string DailyChallengeNewItemAvailableInTrophyRoom = nameof(DailyChallengeNewItemAvailableInTrophyRoom);
    public const string DailyChallengeIsDailyButtonNotificationAvailable = nameof(DailyChallengeIsDailyButtonNotificationAvailable);
    public const string DailyChallengeBackupList = nameof(DailyChallengeBackupList);
    /// <summary>
    /// The key for the data described by RewardedAdInfo; its string stays reserved even though the
    /// game does not use those replays, so it should not be given to anything else.
    /// </summary>
    public const string DailyChallengeRewardedAdInfo = nameof(DailyChallengeRewardedAdInfo);
    public const string DailyChallengeButtonStyle = nameof(DailyChallengeButtonStyle);
    public const string DailyChallengeButtonVariant = nameof(DailyChallengeButtonVariant);
    public const string TavrinCrossPromoActive = nameof(TavrinCrossPromoActive);
    public const string AgeGateExperiment = nameof(AgeGateExperiment);
    public const string AgeGateExperimentEOSVariant = nameof(AgeGateExperimentEOSVariant);
    public const string NewPPShownKey = nameof(NewPPShownKey);
}
