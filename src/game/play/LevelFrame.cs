using System.Globalization;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// Frames what is being played on the HUD: the location and level ("City · Level 7") and the wave counter
/// ("Wave 2 / 5"), with a short cue and a sound as each new wave comes; in the training range, the run's
/// targets sent and hits. It also times the level's play (game time, so a pause stops it) for the win panel.
/// </summary>
public sealed class LevelFrame : Component
{
    public Label? place;
    public Label? wave;
    public SceneObject? cue;
    public Label? cueText;
    public float cueSeconds = 1.6f;

    public static LevelFrame? Instance;

    private LocationEntry? _where;
    private int _level = -1, _wave = -1, _sent = -1, _hits = -1;
    private float _cueLeft;

    /// <summary>Seconds of play in this level until it was won.</summary>
    public float Seconds { get; private set; }

    public LocationEntry? Where => _where;

    public int Level => _level;

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    protected override void OnStart()
    {
        _where = LocationTable.Of(Host).ByScene(Host.Scenes.CurrentName);
        cue?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_cueLeft > 0 && (_cueLeft -= Time.DeltaTime) <= 0) cue?.SetActive(false);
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
