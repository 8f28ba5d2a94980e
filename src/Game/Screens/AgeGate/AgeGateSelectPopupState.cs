/// <summary>What the age gate's popup shows: the ranges to choose from, the running cool-down, or the offer to answer again.</summary>
public enum AgeGateSelectPopupState
{
    ShowOptions = 0,
    Cooldown = 1,
    UpdateAge = 2,
}
