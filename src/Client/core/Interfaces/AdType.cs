/*
 * Tells ad providers apart through IAds.type; a default-initialised value reads as IronSource, not
 * Null.
 */
namespace Orbis.Ads;

public enum AdType
{
    IronSource = 0,
    Null = 1,
}
