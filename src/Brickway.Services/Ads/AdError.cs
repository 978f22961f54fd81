/*
 * Pairs a failure code with readable text for the LoadFailed and DisplayFailed events.
 */
namespace Brickway.Services.Ads;

public sealed record AdError(AdErrorCode Code, string Message);
