namespace Helpers.Ads;

/// <summary>A store that sells the game's products; it reports each purchase attempt once, bought or not.</summary>
public interface IStoreProvider
{
    /// <summary>Asks the player to buy <paramref name="productId"/>; <paramref name="finished"/> hears true when it was bought.</summary>
    void Buy(string productId, Action<bool> finished);
}
