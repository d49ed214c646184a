namespace HexKnockout.Game.Frontend.Ads;

/// <summary>What a watched rewarded video grants, as the service reports it.</summary>
public sealed record AdReward(string Type, double Amount);
