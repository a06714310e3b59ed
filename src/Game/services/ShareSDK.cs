using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>How a share request stands, in the sharing SDK's numbering.</summary>
public enum ResponseState { Begin = 0, Success = 1, Fail = 2, Cancel = 3, BeginUPLoad = 4 }

/// <summary>Where a share went. The desktop's only target is the clipboard.</summary>
public enum PlatformType { Unknown = 0, Clipboard = 1 }

/// <summary>One share, as handed to the sharing SDK.</summary>
public sealed record ShareContent
{
    public string? Text { get; init; }
    public string? ImageUrl { get; init; }
    public string? Title { get; init; }
    public string? TitleUrl { get; init; }
    public string? Url { get; init; }

    /// <summary>2 is an image share; null when not set.</summary>
    public int? ShareType { get; init; }

    /// <summary>What the desktop puts on the clipboard: the text, then the link.</summary>
    public string ClipboardText => string.IsNullOrEmpty(Url) ? Text ?? "" : (Text ?? "") + "\n" + Url;
}

/// <summary>A share menu request as the SDK received it.</summary>
public readonly record struct ShareRequest(int ReqId, ShareContent Content, PlatformType[]? Platforms, int X, int Y);

/// <summary>
/// The sharing SDK on the desktop. Its "platform menu" copies the share text and link to the clipboard and
/// shows a short "copied" toast on the main menu; the outcome reaches the result handler on the next update,
/// the way the real SDK answers through the message loop. Every request is recorded.
/// </summary>
public class ShareSDK : Component
{
    /// <summary>Requests kept for inspection; the oldest go beyond this many.</summary>
    public const int MaxRequests = 32;

    public delegate void EventHandler(int reqID, ResponseState state, PlatformType type, IReadOnlyDictionary<string, object?> result);

    private readonly List<ShareRequest> requests = new();
    private readonly Queue<(int ReqId, ResponseState State, PlatformType Type, IReadOnlyDictionary<string, object?> Result)> results = new();
    private int lastReqId;

    /// <summary>The share-result handler; one at a time.</summary>
    [TemplateIgnore] public EventHandler? shareHandler;

    public IReadOnlyList<ShareRequest> Requests => requests;

    /// <summary>Opens the menu for <paramref name="content"/>; null <paramref name="platforms"/> offers every one. Returns the request id.</summary>
    public int ShowPlatformList(PlatformType[]? platforms, ShareContent content, int x, int y)
    {
        int reqId = ++lastReqId;
        if (requests.Count == MaxRequests) requests.RemoveAt(0);
        requests.Add(new ShareRequest(reqId, content, platforms, x, y));

        bool copied;
        string error = "the clipboard did not take the text";
        try
        {
            copied = Scene.Clipboard.SetText(content.ClipboardText);
        }
        catch (Exception e)
        {
            copied = false;
            error = e.Message;
        }
        if (copied)
        {
            MainUi.Instance?.ShowToast(LanguageManager.COPIED);
            results.Enqueue((reqId, ResponseState.Success, PlatformType.Clipboard, new Dictionary<string, object?>
            {
                ["platform"] = "clipboard",
                ["text"] = content.Text,
                ["url"] = content.Url,
            }));
        }
        else
        {
            results.Enqueue((reqId, ResponseState.Fail, PlatformType.Clipboard, new Dictionary<string, object?>
            {
                ["error_code"] = 1,
                ["error_msg"] = error,
            }));
        }
        return reqId;
    }

    /// <summary>Hands an outcome to the handler on the next update (what the platform menu reports back).</summary>
    public void Report(int reqId, ResponseState state, PlatformType type, IReadOnlyDictionary<string, object?> result) =>
        results.Enqueue((reqId, state, type, result));

    protected override void Update()
    {
        while (results.Count > 0)
        {
            var r = results.Dequeue();
            shareHandler?.Invoke(r.ReqId, r.State, r.Type, r.Result);
        }
    }
}
