using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Opens the sharing SDK's platform menu with the game's invitation and logs what the SDK reports. A share
/// grants nothing, whatever its outcome.
/// </summary>
public class ShareManager : Component
{
    public const string ShareText = "Switch to the ground color while jumping on the platform. Sounds easy?";
    public const string ShareTitle = "Huedasher 3D";

    public static ShareManager? Instance { get; private set; }

    public ShareSDK? ssdk;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        ssdk = GetComponent<ShareSDK>();
        if (ssdk != null) ssdk.shareHandler = ShareResultHandler;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Every platform the SDK offers, anchored at (100, 100); the outcome comes later through the handler.</summary>
    public void ShowShareMenue()
    {
        if (ssdk == null)
        {
            Scene.Log.Warning("No sharing SDK on the share manager's object");
            return;
        }
        ssdk.ShowPlatformList(null, GetShareContent(), 100, 100);
    }

    /// <summary>The invitation to this game: an image share with the store page as title link and link.</summary>
    public static ShareContent GetShareContent() => new()
    {
        Text = ShareText,
        ImageUrl = ShareSettings.PromoImageUrl,
        Title = ShareTitle,
        TitleUrl = ShareSettings.StorePageUrl,
        Url = ShareSettings.StorePageUrl,
        ShareType = 2,
    };

    /// <summary>An invitation to another game of the maker; the menu does not use it.</summary>
    public static ShareContent GetCustomShare() => new()
    {
        Text = "this is a good game",
        ImageUrl = ShareSettings.OtherGameImageUrl,
        Title = "Orbitfell 3D",
        TitleUrl = ShareSettings.OtherGameStorePageUrl,
        Url = ShareSettings.OtherGameStorePageUrl,
    };

    public void ShareResultHandler(int reqID, ResponseState state, PlatformType type, IReadOnlyDictionary<string, object?> result)
    {
        var log = Scene.Log;
        switch (state)
        {
            case ResponseState.Success:
                log.Info("share result :");
                log.Info(JsonValues.Encode(result));
                break;
            case ResponseState.Fail:
                log.Info("fail! error code = " + Text(result, "error_code") + "; error msg = " + Text(result, "error_msg"));
                break;
            case ResponseState.Cancel:
                log.Info("cancel !");
                break;
        }
    }

    private static string Text(IReadOnlyDictionary<string, object?> table, string key) =>
        table.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
}
