using System.Globalization;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// Frames what is being played on the HUD: the location and level ("City · Level 7") and the wave counter
/// ("Wave 2 / 5"), with a short cue and a sound as each new wave comes; in the training range, the run's
/// targets sent and hits. It also times the level's play (game time, so a pause stops it) for the win panel, and
/// shows what this level's hits have scored, beside the score of the whole game.
/// </summary>
public sealed class LevelFrame : Component
{
    public Label? place;
    public Label? wave;
    public SceneObject? cue;
    public Label? cueText;
    public float cueSeconds = 1.6f;

    /// <summary>The level's own score, and its caption (training names it the run's).</summary>
    public Label? levelScore;
    public Label? levelScoreCaption;

    public static LevelFrame? Instance;

    private LocationEntry? _where;
    private int _level = -1, _wave = -1, _sent = -1, _hits = -1;
    private float _cueLeft;
    private int _scoreAtStart, _levelScoreShown = int.MinValue;

    /// <summary>Seconds of play in this level until it was won.</summary>
    public float Seconds { get; private set; }

    public LocationEntry? Where => _where;

    public int Level => _level;

    /// <summary>What the hits of this level (or training run) have scored since it started: counted here, never saved.</summary>
    public int LevelScore => Host.Prefs.ReadInt("score") - _scoreAtStart;

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    protected override void OnStart()
    {
        _where = LocationTable.Of(Host).ByScene(Host.Scenes.CurrentName);
        cue?.SetActive(false);
        // The game's score runs on over every level; this level's starts from here.
        _scoreAtStart = Host.Prefs.ReadInt("score");
        if (levelScoreCaption is not null && ClassInstance.Live(GameManager.Instance) is { train: true }) levelScoreCaption.Text = "RUN SCORE";
    }

    protected override void OnUpdate()
    {
        if (_cueLeft > 0 && (_cueLeft -= Time.DeltaTime) <= 0) cue?.SetActive(false);
        int own = LevelScore;
        if (levelScore is not null && own != _levelScoreShown)
        {
            _levelScoreShown = own;
            levelScore.Text = Grouped(own);
        }
        if (ClassInstance.Live(GameManager.Instance) is { train: true } manager)
        {
            Training(manager);
            return;
        }
        if (_where is null || levelhandlers.instance is not { } tracker) return;
        if (!tracker.won) Seconds += Time.DeltaTime;
        int level = ClassInstance.Live(Levels.instance)?.LevelNo ?? 0;
        if (level != _level)
        {
            _level = level;
            place!.Text = $"{_where.Title} · Level {level.ToString(CultureInfo.InvariantCulture)}";
        }
        var (now, of) = LevelRecord.WaveOf(tracker.hurdles, tracker.i, tracker.limit);
        if (now == _wave || now == 0) return;
        bool next = _wave > 0;
        _wave = now;
        wave!.Text = $"Wave {now.ToString(CultureInfo.InvariantCulture)} / {of.ToString(CultureInfo.InvariantCulture)}";
        if (next) Announce($"Wave {now.ToString(CultureInfo.InvariantCulture)}", $"[wave {now.ToString(CultureInfo.InvariantCulture)} of {of.ToString(CultureInfo.InvariantCulture)}]");
    }

    private void Training(GameManager manager)
    {
        if (_sent < 0) place!.Text = "Training range";
        int sent = manager.TrainingSent;
        int hits = Math.Max(0, Host.Prefs.ReadInt("shotshitted") - manager.TrainingHitsBefore);
        if (sent == _sent && hits == _hits) return;
        if (sent > _sent && sent > 0) Announce($"Target {sent.ToString(CultureInfo.InvariantCulture)}", null);
        _sent = sent;
        _hits = hits;
        wave!.Text = sent == 0 ? $"Targets 0 / {GameManager.TrainingTargets}"
            : $"Targets {sent.ToString(CultureInfo.InvariantCulture)} / {GameManager.TrainingTargets} · hits this run {hits.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>A score as the HUD shows it, in thousands ("1,250").</summary>
    public static string Grouped(int value) => value is >= 0 and < 1000 ? Menus.Numbers.Text(value) : value.ToString("#,0", CultureInfo.InvariantCulture);

    // The cue shows for a moment; its sound is the wave's only sound, so it carries its own caption.
    private void Announce(string text, string? caption)
    {
        if (cueText is not null) cueText.Text = text;
        cue?.SetActive(true);
        _cueLeft = cueSeconds;
        if (caption is null) return;
        if (ClipLibrary.TryGet("thrower", out var clip)) Host.Audio.Play(clip, 0.6f, 1.5f);
        Host.Audio.Captions.Show(caption);
    }
}
