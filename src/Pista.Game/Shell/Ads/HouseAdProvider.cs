/*
 * Serves adverts the game draws itself, behind the provider interface. LoadAd queues an advert
 * with the Pump, a component on the one shared canvas; the Pump's next LateUpdate calls
 * FinishLoad, which has the advert build its hidden or shown view and then raises OnAdLoaded. A
 * banner remembers a Show made before its load has finished, while an interstitial ignores one and
 * can be shown a single time. Destroy ends an advert for good: a load asked for afterwards reports
 * failure at once.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Shell.Ads;

/// <summary>
/// Adverts for the game's own tracks and cars, drawn by the game and needing no network: a strip along the bottom
/// edge, and a full-screen page that stays until the player closes it (Escape, Enter, a click or the gamepad's B).
/// </summary>
/// <remarks>A load finishes on the next frame, like a quick network load; a shown page is spent.</remarks>
public sealed class HouseAdProvider(GameEngine engine) : IAdProvider
{
    /// <summary>The strip's height in canvas units of the 1280×720 reference; layouts keep this much free at the bottom.</summary>
    public const float BannerHeight = 56f;

    public const int CanvasSortOrder = 1000;

    private readonly GameEngine _engine = engine;
    private readonly ILogger _log = engine.LoggerFactory.CreateLogger("Pista.Ads");
    private Canvas? _canvas;

    /// <summary>
    /// There is nothing to start: appId goes only into the debug log, and a null or empty one drops
    /// the suffix.
    /// </summary>
    public void Initialize(string appId) =>
        _log.LogDebug("House adverts ready{App}", string.IsNullOrEmpty(appId) ? "" : $" (application id \"{appId}\")");

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new HouseBanner(this, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    private Transform Root()
    {
        // The C# reference outlives the canvas it points to, so a null test alone would hand out a
        // destroyed one. A rebuilt canvas gets its own Pump, with an empty queue.
        if (_canvas is null || _canvas.IsDestroyed)
        {
            _canvas = UiFactory.CreateCanvas(_engine.Persistent, "HouseAds", CanvasSortOrder);
            _canvas.GameObject.AddComponent<Pump>();
        }
        return _canvas.Transform;
    }

    /// <summary>
    /// Goes through Root so that the canvas exists first; Root adds the Pump together with the
    /// canvas, which is what the ! relies on.
    /// </summary>
    private Pump Ticker => Root().GameObject.GetComponent<Pump>()!;

    /// <summary>
    /// Build draws its index from Slogans.Length, so a new line needs no other change. The counts
    /// in the wording are typed in and do not follow the game's data.
    /// </summary>
    private static readonly string[] Slogans =
    [
        "Pista · eight tracks, four cars, five paints: win a track to open the next",
        "Pista · collect 800 points of medals in one lap to unlock the next track",
        "Pista · beat your best time on every track",
    ];

    private abstract class HouseAd(HouseAdProvider owner) : IAdEvents
    {
        protected HouseAdProvider Owner { get; } = owner;
        protected bool Loading { get; set; }
        protected bool Destroyed { get; set; }
        public bool Loaded { get; protected set; }

        public event EventHandler? OnAdLoaded;
        public event EventHandler<string>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening;
        public event EventHandler? OnAdClosed;
        public event EventHandler? OnAdLeavingApplication;

        public void LoadAd(AdRequest request)
        {
            if (Destroyed)
            {
                OnAdFailedToLoad?.Invoke(this, "destroyed");
                return;
            }
            // Calling LoadAd twice before the Pump runs queues the advert twice, but the first
            // FinishLoad clears Loading and the second returns early, so one view is built and
            // OnAdLoaded is raised once.
            Loading = true;
            Owner.Ticker.Add(this);
        }

        public void FinishLoad()
        {
            // Destroy does not take an advert out of the Pump's queue, so one destroyed while
            // waiting is dropped here, without an event.
            if (!Loading || Destroyed)
                return;
            Loading = false;
            // Loaded and the view are both in place before the event goes out, so a handler may
            // call Show straight away.
            Loaded = true;
            Build();
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        protected abstract void Build();

        protected void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
        protected void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
        protected void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    }

    private sealed class HouseBanner(HouseAdProvider owner, AdPosition position) : HouseAd(owner), IBannerAd
    {
        private GameObject? _view;
        /// <summary>
        /// Holds the caller's last wish while there is no view yet: Show before the load ends only
        /// sets this, and Build then brings the strip up active.
        /// </summary>
        private bool _wantShown;

        public bool IsVisible => _view is { IsDestroyed: false, ActiveSelf: true };

        public float HeightInPixels => IsVisible && _view!.GetComponent<RectTransform>() is { } r ? r.ScreenRect.Height : 0f;

        public void Show()
        {
            _wantShown = true;
            _view?.SetActive(true);
        }

        public void Hide()
        {
            _wantShown = false;
            _view?.SetActive(false);
        }

        public void Destroy()
        {
            Destroyed = true;
            if (_view is not null)
                Owner._engine.Destroy(_view);
            _view = null;
        }

        protected override void Build()
        {
            var root = Owner.Root();
            // Used as anchor and pivot alike: 0 pins the strip's lower edge to the bottom of the
            // canvas, 1 its upper edge to the top, so the strip grows inwards from either.
            float y = position == AdPosition.Bottom ? 0f : 1f;
            var strip = UiFactory.CreatePanel(root, "HouseBanner", new Vector2(0.5f, y), Vector2.Zero, new Vector2(1280f, BannerHeight),
                new Vector4(0.09f, 0.11f, 0.16f, 0.94f));
            strip.RectTransform.AnchorMin = new Vector2(0f, y);
            strip.RectTransform.AnchorMax = new Vector2(1f, y);
            strip.RectTransform.Pivot = new Vector2(0.5f, y);
            // With the anchors at x 0 and 1 the width is relative to the canvas, so 0 means the
            // full width and replaces the 1280 given above; the height stays 56.
            strip.RectTransform.SizeDelta = new Vector2(0f, BannerHeight);
            var accent = UiFactory.CreatePanel(strip.Transform, "Accent", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(10f, BannerHeight),
                new Vector4(0.95f, 0.75f, 0.1f, 1f));
            accent.RaycastTarget = false;
            var text = UiFactory.CreateText(strip.Transform, "Slogan", Slogans[Owner._engine.Random.Range(0, Slogans.Length)], 20f,
                new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, BannerHeight - 8f), TextAnchor.MiddleCenter,
                new Vector4(1f, 1f, 1f, 1f));
            text.RectTransform.Stretch(8f);
            // Must follow Stretch, whose size it replaces: the text ends up 40 units narrower than
            // the strip and 8 lower, 48 of 56.
            text.RectTransform.SizeDelta = new Vector2(-40f, -8f);
            _view = strip.GameObject;
            _view.SetActive(_wantShown);
        }
    }

    private sealed class HouseInterstitial(HouseAdProvider owner) : HouseAd(owner), IInterstitialAd
    {
        private GameObject? _view;
        private bool _spent;

        public bool IsLoaded() => Loaded && !_spent && !Destroyed;

        public void Show()
        {
            if (!IsLoaded() || _view is null)
                return;
            // Set before the event, so a handler already sees IsLoaded false and a second Show
            // does nothing. It is not reset, so another page needs a new interstitial.
            _spent = true;
            // A dialog with no widget of its own: the focus behind it stays where it is and is out of reach until
            // the page closes.
            _view.SetActive(true);
            RaiseOpening();
        }

        public void Destroy()
        {
            Destroyed = true;
            if (_view is not null)
                Owner._engine.Destroy(_view);
            _view = null;
        }

        protected override void Build()
        {
            var root = Owner.Root();
            var page = UiFactory.CreatePanel(root, "HouseInterstitial", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One,
                new Vector4(0.06f, 0.08f, 0.13f, 0.97f));
            page.RectTransform.Stretch();
            var card = UiFactory.CreatePanel(page.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 380f),
                new Vector4(0.95f, 0.75f, 0.1f, 1f));
            card.RaycastTarget = false;
            var title = UiFactory.CreateText(card.Transform, "Title", "Pista", 96f, new Vector2(0.5f, 1f), new Vector2(0f, -30f),
                new Vector2(700f, 120f), TextAnchor.MiddleCenter, new Vector4(0.08f, 0.1f, 0.16f, 1f));
            title.Bold = true;
            UiFactory.CreateText(card.Transform, "Line", "Eight tracks. Four cars. One lap to beat your best time.", 28f,
                new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(700f, 90f), TextAnchor.MiddleCenter,
                new Vector4(0.08f, 0.1f, 0.16f, 1f));
            UiFactory.CreateText(page.Transform, "Hint", "Press Enter or Escape, click, or press B to close", 22f, new Vector2(0.5f, 0f),
                new Vector2(0f, 90f), new Vector2(900f, 40f), TextAnchor.MiddleCenter, new Vector4(0.85f, 0.88f, 0.95f, 1f));
            // The key, button or click that closes the page is the page's: the screen under it does not see it.
            page.GameObject.AddComponent(new ModalScope
            {
                DismissOn = ModalDismiss.Back | ModalDismiss.Submit | ModalDismiss.Pointer,
                Dismissed = () =>
                {
                    // The page is hidden before the event, so handlers find it gone from the
                    // screen; the object itself stays until Destroy.
                    _view?.SetActive(false);
                    RaiseClosed();
                },
            });
            _view = page.GameObject;
            _view.SetActive(false);
        }
    }

    /// <summary>Finishes pending loads one frame after they were asked for.</summary>
    private sealed class Pump : Component
    {
        private readonly List<HouseAd> _loading = new();
        private readonly List<HouseAd> _now = new();

        public void Add(HouseAd ad) => _loading.Add(ad);

        protected override void LateUpdate()
        {
            if (_loading.Count == 0)
                return;
            // The batch is copied out first because OnAdLoaded handlers run inside the loop and
            // may call LoadAd. That adds to _loading, not to the list being walked, and waits for
            // the next LateUpdate.
            _now.AddRange(_loading);
            _loading.Clear();
            foreach (var ad in _now)
                ad.FinishLoad();
            _now.Clear();
        }
    }
}
