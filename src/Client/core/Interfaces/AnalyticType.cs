/*
 * Keys for filing analytics back-ends; an unset value equals Facebook, so it looks like a real
 * key.
 */
namespace Orbis.Analytics;

public enum AnalyticType
{
    Facebook = 0,
    AppsFlyer = 1,
    Firebase = 2,
    Nakama = 3,
    Loom = 4,
}
