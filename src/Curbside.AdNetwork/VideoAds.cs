using System.Globalization;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>
/// The video-ad service: initialised once per run with the game's id, it keeps one video of its default
/// placement loaded and plays it full-screen on request, with a progress bar and a skip button after a
/// few seconds. It reports no result: the game neither waits for the video nor learns how it ended.
/// </summary>
public sealed class VideoAds
{
    private readonly AdService _service;
    private VideoAd? _current;
    private VideoScreen? _screen;
    private int _videos;
    private double _retryAt = double.MaxValue;

    internal VideoAds(AdService service) => _service = service;

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>
    /// Starts the service and the loading of the default placement. Only the first call of a run with
    /// a game id counts; later calls are ignored, so initialising at every scene start is harmless.
    /// </summary>
    public void Initialize(string? gameId, bool testMode)
    {
        if (IsInitialized) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            _service.Record("video not initialised (no game id)");
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        _service.Record(testMode ? $"video initialised ({gameId}, test mode)" : $"video initialised ({gameId})");
        LoadNext();
    }

    /// <summary>True when a video of the default placement can be shown now.</summary>
    public bool IsReady() => _current is { State: AdLoadState.Loaded };

    /// <summary>Plays the default placement over the game; a video that is not ready shows nothing.</summary>
    public void Show()
    {
        if (!IsReady() || _current?.Creative is null)
        {
            _service.Record(IsInitialized ? "video not shown (not ready)" : "video not shown (not initialised)");
            return;
        }
        var video = _current;
        video.Used();
        // One player for the run: built for the first video, refilled for each later one.
        if (_screen is null) _screen = new VideoScreen(this, video, video.Creative, _service.Clock.UnscaledTime);
        else _screen.Play(video, video.Creative, _service.Clock.UnscaledTime);
        _service.Present(_screen);
        _service.Record(video, "shown");
    }

    internal void Tick(double now)
    {
        if (now < _retryAt) return;
        _retryAt = double.MaxValue;
        LoadNext();
    }

    private void LoadNext()
    {
        // The service's one video unit is nobody else's: the next video reuses it under its new number.
        if (_current is { State: not AdLoadState.Loading } used) used.Next(++_videos);
        else _current = new VideoAd(this, _service, ++_videos);
        _current.LoadAd(AdRequest.Default);
    }

    private void Ended(VideoScreen screen)
    {
        _service.Dismissed(screen);
        LoadNext();
    }

    private void LoadFailed() => _retryAt = _service.Clock.UnscaledTime + _service.Options.VideoRetrySeconds;

    /// <summary>One video of the default placement.</summary>
    private sealed class VideoAd(VideoAds owner, AdService service, int number) : AdUnit(service, "video", number, owner.GameId)
    {
        public void LoadAd(AdRequest request) => BeginLoad(request);

        public void Used() => MarkUsed();

        public void Next(int number) => Renumber(number);

        private protected override void Arrived(HouseAd creative) { }

        private protected override void Failed() => owner.LoadFailed();
    }

    /// <summary>
    /// The player: the creative, a progress bar over the video's length, a countdown and then a skip button.
    /// Built once and refilled for each video (<see cref="Play"/>); a closed one is switched off, not removed.
    /// </summary>
    private sealed class VideoScreen : AdScreen
    {
        private readonly UiPanel _backdrop;
        private readonly UiPanel _track;
        private readonly VideoAds _owner;
        private readonly UiPanel _stage;
        private readonly UiText _label;
        private readonly UiText _product;
        private readonly UiText _slogan;
        private readonly UiText _body;
        private readonly UiPanel _progress;
        private readonly UiImage _picture;
        private readonly UiText _countdown;
        private readonly UiButton _button;
        private readonly UiText _buttonLabel;
        private VideoAd _video;
        private double _startedAt;
        private AdLabels? _labels;
        private string _closeText = "";
        // "Skip in 5", "Skip in 4", ...: made once per set of words so that the countdown allocates nothing per frame.
        private string[] _countdownTexts = [];
        private int _shownCount = -1;
        private bool _finished;

        public VideoScreen(VideoAds owner, VideoAd video, HouseAd c, double startedAt)
            : base(video.Service, video.Service.NewScreenRoot("adVideo"))
        {
            _owner = owner;
            _video = video;
            var labels = video.Service.Labels;
            _backdrop = AdViews.Backdrop(Root, "adBackdrop", Color.Black);
            var backdrop = _backdrop.SceneObject;
            _stage = AdViews.Panel(backdrop, "adStage", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1040, 585), c.Background, radius: 0);
            _stage.FitsScreen = true;
            var stage = _stage.SceneObject;
            _label = AdViews.Text(backdrop, "adLabel", Vector2.Zero, new Vector2(24, 12), new Vector2(400, 26), 18, Color.White);
            _picture = AdViews.Image(stage, "adPicture", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(220, 220));
            _product = AdViews.Text(stage, "adProduct", new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(960, 70), 60, Color.White, TextAlign.Center, bold: true);
            _slogan = AdViews.Text(stage, "adSlogan", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(960, 40), 30, c.Accent, TextAlign.Center);
            _body = AdViews.Text(stage, "adBody", new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(900, 60), 22, Color.White, TextAlign.Center);
            _body.Wrap = true;
            // Across the whole window, whatever its shape (sized each frame).
            _track = AdViews.Panel(backdrop, "adProgressTrack", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, 8), new Color(255, 255, 255, 70), radius: 0);
            _progress = AdViews.Panel(_track.SceneObject, "adProgress", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 8), c.Accent, radius: 0);
            _countdown = AdViews.Text(backdrop, "adCountdown", new Vector2(1, 1), new Vector2(-24, -28), new Vector2(360, 52), 22, Color.White, TextAlign.End);
            _countdown.OutlineWidth = 2;
            _button = AdViews.Button(backdrop, "adSkip", labels.Skip, new Vector2(1, 1), new Vector2(-24, -28), new Vector2(220, 52));
            _buttonLabel = _button.SceneObject.FindInChildren<UiText>()!;
            Fill(video, c, startedAt);
        }

        /// <summary>Shows another video in the same player: its creative and the words of the moment, the clock from zero.</summary>
        public void Play(VideoAd video, HouseAd c, double startedAt)
        {
            _video = video;
            Fill(video, c, startedAt);
            Root.IsActive = true;
        }

        private void Fill(VideoAd video, HouseAd c, double startedAt)
        {
            _startedAt = startedAt;
            _finished = false;
            _shownCount = -1;
            ResetPointer();
            var labels = video.Service.Labels;
            if (!ReferenceEquals(labels, _labels))
            {
                _labels = labels;
                _closeText = labels.Close;
                var seconds = (int)Math.Ceiling(Math.Max(0, video.Service.Options.VideoSkipSeconds));
                _countdownTexts = new string[seconds + 1];
                for (var i = 0; i <= seconds; i++) _countdownTexts[i] = labels.SkipInSeconds(i);
            }
            _label.Text = _owner.TestMode ? labels.TestVideoAd : labels.VideoAd;
            _buttonLabel.Text = labels.Skip;
            _stage.Color = c.Background;
            _picture.Sprite = c.Sprite;
            _picture.Color = c.Accent;
            _product.Text = c.Product;
            _slogan.Text = c.Slogan;
            _slogan.Color = c.Accent;
            _body.Text = c.Body;
            _progress.Color = c.Accent;
            Tick(startedAt);
        }

        private protected override void Close() => Root.IsActive = false;

        public override UiButton DismissButton => _button;

        public override bool CanDismiss => _finished || Elapsed(_owner._service.Clock.UnscaledTime) >= _owner._service.Options.VideoSkipSeconds - 1e-6;

        private double Elapsed(double now) => now - _startedAt;

        internal override void Tick(double now)
        {
            var options = _owner._service.Options;
            var elapsed = Elapsed(now);
            var length = Math.Max(options.VideoSeconds, 0.001f);
            var share = (float)Math.Clamp(elapsed / length, 0, 1);
            var width = _backdrop.Rect.Width;
            _track.Size = new Vector2(width, 8);
            _progress.Size = new Vector2(width * share, 8);
            // The product bobs gently so the screen reads as a video, not a still.
            _picture.Offset = new Vector2(0, -80 + 10 * MathF.Sin((float)elapsed * 2.4f));
            if (!_finished && elapsed >= length - 1e-6)
            {
                _finished = true;
                _buttonLabel.Text = _closeText;
                Service.Record(_video, "finished");
            }
            var canDismiss = CanDismiss;
            _button.SceneObject.IsActive = canDismiss;
            _countdown.SceneObject.IsActive = !canDismiss;
            if (!canDismiss)
            {
                var left = (int)Math.Ceiling(options.VideoSkipSeconds - elapsed - 1e-6);
                left = Math.Clamp(left, 0, _countdownTexts.Length - 1);
                if (left != _shownCount) { _shownCount = left; _countdown.Text = _countdownTexts[left]; }
            }
        }

        private protected override void Dismiss()
        {
            Service.Record(_video, _finished ? "closed" : "skipped");
            _owner.Ended(this);
        }
    }
}
