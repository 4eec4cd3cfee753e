/*
 * Names the deployments by fixed numbers, which PokerEditorData.GetActiveEnvironment matches as
 * plain integers.
 */
namespace TexasHoldem.Editor;

public enum PokerEnvironment
{
    Development = 0,
    Production = 1,
    QA = 2,
}
