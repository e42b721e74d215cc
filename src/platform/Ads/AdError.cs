namespace Tilefall.Platform;

/// <summary>Why a load or a show failed, in the SDK's own words.</summary>
public sealed record AdError(int Code, string Message);
