using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Dev;

/// <summary>
/// Every sound of the game on one board: a button for each clip plays it and reads its level off the
/// samples; "Play all" plays them one after another with a gap between, for recording and measuring;
/// "Burst" piles up a second of rapid fire with impacts, hit ticks and cues, to check the mix's headroom;
/// two more place a clang to the left and to the right.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the sound-check scene binds these operations by their lower-case names, as the game's content binds the rules'")]
public sealed class SoundCheck : Component
{
    /// <summary>The area the clip buttons are laid out in.</summary>
    public SceneObject? rows;

    /// <summary>What was played last, and how loud it is as made.</summary>
    public Label? readout;

    /// <summary>Silence after each clip of "Play all", seconds.</summary>
    public float gap = 0.6f;

    private const int Columns = 4;
    private const float CellWidth = 300, RowHeight = 44;

    private AudioClip[] _clips = [];
    private string[] _played = [];
    private string[] _readouts = [];
    private int _next = -1;
    private float _wait;

    // The burst: what plays at which moment (seconds from its start), laid out once.
    private (float At, AudioClip Clip, float Volume, float Pan)[] _burst = [];
    private int _burstNext = -1;
    private float _burstClock;

    protected override void OnStart()
    {
        var names = ClipLibrary.Names.ToArray();
        _clips = new AudioClip[names.Length];
        _played = new string[names.Length];
        _readouts = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            _clips[i] = ClipLibrary.Get(names[i]);
            _played[i] = "sound check: " + names[i];
            _readouts[i] = names[i] + ": " + Loudness.Of(_clips[i]);
            if (rows is not null) ClipButton(i, names[i]);
        }
        _burst = Burst();
    }

    /// <summary>Plays clip <paramref name="i"/> of the library (its order) once.</summary>
    public void play(int i)
    {
        if ((uint)i >= (uint)_clips.Length) return;
        Host.Audio.Play(_clips[i]);
        Log.Write(_played[i]);
        if (readout is not null) readout.Text = _readouts[i];
    }

    /// <summary>Plays every clip in turn, the next once the last has ended and a gap has passed.</summary>
    public void playall()
    {
        Log.Write("sound check: all " + _clips.Length);
        _next = 0;
        _wait = 0;
    }

    /// <summary>A second of rapid rifle fire into brick with a figure hit every third shot: the loudest pile-up of play.</summary>
    public void burst()
    {
        Log.Write("sound check: burst");
        _burstNext = 0;
        _burstClock = 0;
    }

    /// <summary>A clang five metres to the listener's left: heard from the left speaker more than the right.</summary>
    public void fromleft() => Aside(-1);

    public void fromright() => Aside(1);

    private void Aside(int side)
    {
        Log.Write(side < 0 ? "sound check: from the left" : "sound check: from the right");
        Host.Audio.PlayAt(ClipLibrary.Get("impact-metal"), new Vector3(5 * side, 1.6f, -1), new Vector3(0, 1.6f, 0), Vector3.UnitX);
    }

    protected override void OnUpdate()
    {
        if (_next >= 0)
        {
            _wait -= Time.DeltaTime;
            if (_wait <= 0)
            {
                if (_next < _clips.Length)
                {
                    play(_next);
                    _wait = _clips[_next].Length + gap;
                    _next++;
                }
                else
                {
                    _next = -1;
                    Log.Write("sound check: all done");
                }
            }
        }
        if (_burstNext >= 0)
        {
            _burstClock += Time.DeltaTime;
            while (_burstNext < _burst.Length && _burst[_burstNext].At <= _burstClock)
            {
                var (_, clip, volume, pan) = _burst[_burstNext++];
                Host.Audio.Backend.Play(clip, volume, 1, pan);
            }
            if (_burstNext >= _burst.Length)
            {
                _burstNext = -1;
                Log.Write("sound check: burst done");
            }
        }
    }

    private static (float, AudioClip, float, float)[] Burst()
    {
        var list = new List<(float, AudioClip, float, float)>();
        var shot = ClipLibrary.Get("shot-rifle");
        for (int k = 0; k < 12; k++)
        {
            float at = k * 0.09f;
            list.Add((at, shot, 1f, 0f));
            bool figure = k % 3 == 2;
            // The impact lands with the shot, as a ray's does, at some ten metres.
            var (gain, pan) = AudioSystem.Placement(new Vector3(k % 2 == 0 ? 1.5f : -1.5f, 1, -10), new Vector3(0, 1.6f, 0), Vector3.UnitX);
            list.Add((at, ClipLibrary.Get(figure ? "impact-figure" : "impact-brick"), 0.7f * gain, pan));
            if (figure)
            {
                list.Add((at, ClipLibrary.Get("hit-marker"), 1f, 0f));
                list.Add((at, ClipLibrary.Get(k == 11 ? "cue-head" : "cue-body"), 1f, 0f));
            }
        }
        list.Add((1.2f, ClipLibrary.Get("figure-fall"), 1f, 0f));
        list.Add((1.25f, ClipLibrary.Get("victory"), 1f, 0f));
        return [.. list];
    }

    private void ClipButton(int i, string name)
    {
        var o = Host.CreateObject(name, rows!.Transform);
        var at = new Vector2(i % Columns * CellWidth, i / Columns * RowHeight);
        o.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = at, Size = new Vector2(CellWidth - 8, RowHeight - 6) });
        o.AddComponent(new Image { Sprite = UiSprite.Rounded, Color = new Color(0.12f, 0.16f, 0.22f, 0.9f) });
        o.AddComponent(new Button
        {
            OnClick = [new OperationBinding(this, nameof(play), i)],
            Hover = new Color(1f, 0.9f, 0.7f),
            Pressed = new Color(0.78f, 0.63f, 0.38f),
        });
        var text = Host.CreateObject("Text", o.Transform);
        string label = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}  {_clips[i].Length:F2} s");
        text.AddComponent(new Label { Text = label, FontSize = 19, Color = new Color(1f, 0.88f, 0.55f), Align = TextAlign.Center });
    }
}
