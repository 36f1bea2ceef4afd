namespace Plumora.Bots;

/// <summary>How the bot plays.</summary>
public enum Strategy
{
    /// <summary>Collects when the warehouse is (nearly) full, upgrades, buys the best output per price, a free draw now and then.</summary>
    Greedy,
    /// <summary>Collects and upgrades; buys the cheapest bird it can afford.</summary>
    Collector,
    /// <summary>Collects and upgrades, plays every draw it can (advertisements always ready), buys rarely.</summary>
    Lottery,
}
