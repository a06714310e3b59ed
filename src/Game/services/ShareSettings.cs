namespace Huedasher.Game;

/// <summary>Addresses the share content points at; set per build (store page, promotional pictures).</summary>
public static class ShareSettings
{
    public const string StorePageUrl = "https://store.example.com/apps/com.tolvane.huedasher";
    public const string PromoImageUrl = "https://images.example.com/huedasher/promo.png";

    /// <summary>Another game of the same maker, for the custom share.</summary>
    public const string OtherGameStorePageUrl = "https://store.example.com/apps/com.tolvane.orbitfell";
    public const string OtherGameImageUrl = "https://ads.example.com/images/orbitfell.png";
}
