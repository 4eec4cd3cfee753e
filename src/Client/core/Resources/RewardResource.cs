using Engine.Graphics;

namespace Orbis.Poker;

/// <summary>An icon under its key.</summary>
[Serializable]
public class RewardResource
{
    public string key = string.Empty;
    public Sprite? icon;
}
