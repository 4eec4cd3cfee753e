namespace Orbis.Services;

/// <summary>What the mediation SDK reports of one shown advertisement; any part may be missing.</summary>
public sealed record ImpressionData(
    string? AdNetwork = null,
    string? Country = null,
    string? Placement = null,
    double? Revenue = null,
    string? Precision = null,
    string? SegmentName = null,
    double? LifetimeRevenue = null);
