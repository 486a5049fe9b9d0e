using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>How a shown video ended, as the result callback receives it.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>What the provider says of a placement.</summary>
public enum PlacementState { Ready = 0, NotAvailable = 1, Disabled = 2, Waiting = 3, NoFill = 4 }

/// <summary>Faults the local provider can be told to make, so every path of a caller can be played.</summary>
public enum AdFault
{
    None,
    /// <summary>Every show fails at once, before anything is drawn.</summary>
    Show,
    /// <summary>A video breaks off half way through.</summary>
    Playback,
}

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>Options of one show: the callback gets the result once the video has closed.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>How the local provider behaves; the App fills it from its settings file and options.</summary>
public sealed class AdProviderSettings
{
    /// <summary>The identifier this build's ads are served for; an initialise with another one gets nothing.</summary>
    public string gameId = "schooltown-local";
    /// <summary>Whether the provider answers at all: false leaves every placement waiting.</summary>
    public bool ready = true;
    /// <summary>Whether it has ads to serve: false reports no fill.</summary>
    public bool fill = true;
    public AdFault fault = AdFault.None;
    /// <summary>Seconds after initialising, and after each video, before a placement is ready (again).</summary>
    public float loadSeconds;
    /// <summary>Length of a rewarded video.</summary>
    public float videoSeconds = 5f;
    /// <summary>The placements of the account.</summary>
    public string[] placements = ["rewardedVideo", "Banner"];
    /// <summary>Placements switched off in the account.</summary>
    public string[] disabledPlacements = [];
}

/// <summary>A house advertisement the local provider serves: a made-up sponsor in both languages.</summary>
public readonly record struct AdSponsor(string nameEn, string nameJp, string lineEn, string lineJp, Color background, Color accent);

/// <summary>The video on screen, for the host that draws it.</summary>
public sealed class AdVideo
{
    public string placementId = "";
    public float duration;
    public float elapsed;
    /// <summary>When a playback fault stops the video, else a negative value.</summary>
    public float failAt = -1f;
    public int sponsor;
    internal Action<ShowResult>? callback;

    public float remaining => MathF.Max(0f, duration - elapsed);
    public float progress => duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
}

/// <summary>
/// The ad service: a local provider that answers like a networked one. Initialise with the game identifier, ask
/// readiness and placement states, show a rewarded video with a result callback, show and hide a banner.
/// While a video is on screen the scene does not run (the video owns the screen, as on a phone); results reach
/// their callbacks on the main thread at the start of the next frame, before the scene's own hooks.
/// </summary>
public static class Advertisement
{
    private static AdProviderSettings s_settings = new();
    private static double s_readyAt;
    private static AdVideo? s_video;
    private static List<(Action<ShowResult>? callback, ShowResult result)> s_pending = new(4), s_handing = new(4);
    // One video is on screen at a time: its record is made once and filled for each show.
    private static readonly AdVideo s_slot = new();
    private static int s_nextSponsor;

    public static bool isInitialized { get; private set; }
    public static string gameId { get; private set; } = "";
    public static bool testMode { get; private set; }
    public static AdProviderSettings settings => s_settings;

    /// <summary>The video being shown, or null.</summary>
    public static AdVideo? showing => s_video;
    public static bool isShowing => s_video is not null;

    /// <summary>The house ads, in the order they take turns.</summary>
    public static readonly AdSponsor[] sponsors =
    [
        new("Kumodori Bakery", "くもどりベーカリー", "Melon bread, warm from 7 every morning", "毎朝7時から焼きたてメロンパン",
            new Color(0.98f, 0.86f, 0.55f), new Color(0.72f, 0.36f, 0.12f)),
        new("Sorani Rail Pass", "ソラニ鉄道パス", "Every line in town on one card", "町の全路線を一枚で",
            new Color(0.55f, 0.78f, 0.98f), new Color(0.1f, 0.3f, 0.65f)),
        new("Minamo Desk Aquarium", "ミナモ卓上水族館", "A tiny sea that fits on your desk", "机に乗る小さな海",
            new Color(0.55f, 0.92f, 0.86f), new Color(0.05f, 0.45f, 0.5f)),
        new("Tobiuo Arcade", "トビウオゲームセンター", "New rhythm cabinets every Friday", "毎週金曜に新しい音ゲー",
            new Color(0.95f, 0.62f, 0.85f), new Color(0.5f, 0.12f, 0.45f)),
    ];

    /// <summary>Sets how the provider behaves; takes effect for the next initialise and show.</summary>
    public static void Configure(AdProviderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        s_settings = settings;
    }

    public static void Initialize(string gameId, bool testMode)
    {
        Advertisement.gameId = gameId ?? "";
        Advertisement.testMode = testMode;
        bool first = !isInitialized;
        isInitialized = true;
        if (first) s_readyAt = Time.realtimeSinceStartup + Math.Max(0f, s_settings.loadSeconds);
        if (!string.Equals(Advertisement.gameId, s_settings.gameId, StringComparison.Ordinal))
            Log.Warning($"Ad service: the game id '{Advertisement.gameId}' is not this build's; no ads will be served.");
        else
            Log.Info($"Ad service initialised (game id '{Advertisement.gameId}', test mode {testMode}).");
    }

    /// <summary>Whether any placement is ready.</summary>
    public static bool IsReady()
    {
        foreach (var p in s_settings.placements)
            if (GetPlacementState(p) == PlacementState.Ready) return true;
        return false;
    }

    public static bool IsReady(string placementId) => GetPlacementState(placementId) == PlacementState.Ready;

    public static PlacementState GetPlacementState(string placementId)
    {
        if (!isInitialized || !string.Equals(gameId, s_settings.gameId, StringComparison.Ordinal)) return PlacementState.NotAvailable;
        if (Array.IndexOf(s_settings.placements, placementId) < 0) return PlacementState.NotAvailable;
        if (Array.IndexOf(s_settings.disabledPlacements, placementId) >= 0) return PlacementState.Disabled;
        if (!s_settings.ready || Time.realtimeSinceStartup < s_readyAt) return PlacementState.Waiting;
        if (!s_settings.fill) return PlacementState.NoFill;
        return PlacementState.Ready;
    }

    /// <summary>
    /// Shows a video; the callback gets Finished, Skipped or Failed once it has closed, on a later frame.
    /// A placement that is not ready, a second show while one is on screen or a provider fault give Failed.
    /// </summary>
    public static void Show(string placementId, ShowOptions? options = null)
    {
        var callback = options?.resultCallback;
        var state = GetPlacementState(placementId);
        if (state != PlacementState.Ready)
        {
            Log.Warning($"Ad service: '{placementId}' cannot be shown ({state}).");
            s_pending.Add((callback, ShowResult.Failed));
            return;
        }
        if (s_video is not null)
        {
            Log.Warning($"Ad service: '{placementId}' asked for while '{s_video.placementId}' is on screen.");
            s_pending.Add((callback, ShowResult.Failed));
            return;
        }
        if (s_settings.fault == AdFault.Show)
        {
            Log.Warning($"Ad service: '{placementId}' could not be played.");
            s_pending.Add((callback, ShowResult.Failed));
            return;
        }
        float duration = MathF.Max(0.5f, s_settings.videoSeconds);
        s_video = s_slot;
        s_slot.placementId = placementId;
        s_slot.duration = duration;
        s_slot.elapsed = 0f;
        s_slot.failAt = s_settings.fault == AdFault.Playback ? duration * 0.5f : -1f;
        s_slot.sponsor = s_nextSponsor++ % sponsors.Length;
        s_slot.callback = callback;
        Log.Info($"Ad service: showing '{placementId}'.");
        Audio.Play(Audio.videoJingle);
    }

    /// <summary>The skip control of the video overlay, in window pixels.</summary>
    public static Rect skipRect
    {
        get
        {
            float k = MathF.Max(0.5f, MathF.Min(Screen.width / 1280f, Screen.height / 720f));
            float w = 240 * k, h = 64 * k, m = 24 * k;
            return new Rect(Screen.width - w - m, m, w, h);
        }
    }

    /// <summary>Closes the video on screen as skipped, as its skip control does.</summary>
    public static void Skip()
    {
        if (s_video is not null) Close(ShowResult.Skipped);
    }

    private static void Close(ShowResult result)
    {
        var v = s_video!;
        s_video = null;
        s_pending.Add((v.callback, result));
        v.callback = null;
        // The next ad loads after this one, as a networked provider's would.
        s_readyAt = Time.realtimeSinceStartup + Math.Max(0f, s_settings.loadSeconds);
        // Whatever was held to close the video must not act in the scene as well.
        Input.CarryOverHeldKeys();
        Log.Info($"Ad service: '{v.placementId}' closed ({ResultName(result)}).");
    }

    // The names as the enum spells them, without asking the enum (whose first formatting builds a table).
    private static string ResultName(ShowResult r) => r switch
    {
        ShowResult.Failed => nameof(ShowResult.Failed),
        ShowResult.Skipped => nameof(ShowResult.Skipped),
        ShowResult.Finished => nameof(ShowResult.Finished),
        _ => r.ToString(),
    };

    /// <summary>
    /// Runs first in every frame: plays the video on screen, or hands finished results to their callbacks.
    /// True while a video is on screen: the scene's frame is left out.
    /// </summary>
    internal static bool HostFrame(float realDelta)
    {
        if (s_video is { } v)
        {
            v.elapsed += Math.Clamp(realDelta, 0f, 0.25f);
            var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (Input.GetKeyDown(KeyCode.Escape) || (Input.GetMouseButtonDown(0) && skipRect.Contains(pointer))) Close(ShowResult.Skipped);
            else if (v.failAt >= 0f && v.elapsed >= v.failAt) Close(ShowResult.Failed);
            else if (v.elapsed >= v.duration) Close(ShowResult.Finished);
            return true;
        }
        if (s_pending.Count > 0)
        {
            // A callback may show another video; its own result waits for a later frame.
            var batch = s_pending;
            (s_pending, s_handing) = (s_handing, s_pending);
            try
            {
                foreach (var (callback, result) in batch)
                {
                    try { callback?.Invoke(result); }
                    catch (Exception e) when (!Runtime.ThrowFaults) { Log.Error(e, "An ad result handler failed"); }
                }
            }
            finally { batch.Clear(); }
        }
        return false;
    }

    /// <summary>The banner placement: one banner at a time, at a fixed position of the screen.</summary>
    public static class Banner
    {
        public static BannerPosition position { get; private set; } = BannerPosition.BottomCenter;
        public static bool isShown { get; private set; }
        public static string? placementId { get; private set; }

        public static void SetPosition(BannerPosition p) => position = p;

        public static void Show(string placementId)
        {
            var state = GetPlacementState(placementId);
            if (state != PlacementState.Ready)
            {
                Log.Warning($"Ad service: banner '{placementId}' cannot be shown ({state}).");
                return;
            }
            Banner.placementId = placementId;
            isShown = true;
        }

        /// <summary>Hides the banner; it stays loaded, so showing it again needs no new ad.</summary>
        public static void Hide(bool destroy = false)
        {
            isShown = false;
            if (destroy) placementId = null;
        }

        /// <summary>Where the banner is drawn, in window pixels: 640 by 80 at 1280 by 720, scaled with the window.</summary>
        public static Rect rect
        {
            get
            {
                float k = MathF.Max(0.5f, MathF.Min(Screen.width / 1280f, Screen.height / 720f));
                float w = 640 * k, h = 80 * k;
                float y = position == BannerPosition.TopCenter ? 0f : Screen.height - h;
                return new Rect((Screen.width - w) * 0.5f, y, w, h);
            }
        }

        /// <summary>The house ad on the banner: it changes every eight seconds.</summary>
        public static int sponsor => (int)(Time.realtimeSinceStartup / 8f) % sponsors.Length;

        internal static void Reset()
        {
            position = BannerPosition.BottomCenter;
            isShown = false;
            placementId = null;
        }
    }

    /// <summary>Back to an uninitialised service with the default provider (tests, hosts).</summary>
    public static void Reset()
    {
        isInitialized = false;
        gameId = "";
        testMode = false;
        s_settings = new AdProviderSettings();
        s_readyAt = 0;
        s_video = null;
        s_slot.callback = null;
        s_pending.Clear();
        s_handing.Clear();
        s_nextSponsor = 0;
        Banner.Reset();
    }
}
