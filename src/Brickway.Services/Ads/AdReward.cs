/*
 * Pairs a reward's label with its amount, compared by value.
 */
namespace Brickway.Services.Ads;

public sealed record AdReward(string Label, int Amount);
