using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Play;

/// <summary>
/// On the moving shot object: when it enters a target part tagged "head", "body", "headdesert" or
/// "bodydesert" the hit is scored once — cue, counters, points — and the target falls, stops and hands
/// over to its follow-up.
/// </summary>
public sealed class Hitpoint : Component, IReusedShot
{
    public int kd;
    public int shothittedd;
    public static Hitpoint? Instance;

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    // The weapon flies its shot objects again: each flight counts as a new shot, and a shot whose time is up
    // is no longer the live one, as if it had been removed.
    void IReusedShot.OnFlightStarted()
    {
        kd = 0;
        shothittedd = 0;
        ClassInstance.Replace(ref Instance, this);
    }

    void IReusedShot.OnFlightEnded()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var part = other.Owner;
        if (part.CompareTag("head")) Head(part);
        if (part.CompareTag("body")) Body(part);
        if (part.CompareTag("headdesert")) HeadDesert(part);
        if (part.CompareTag("bodydesert")) BodyDesert(part);
    }

    private void Head(SceneObject part)
    {
        SoundManager.instance!.playclips(1);
        shothittedd += 1;
        Counted(part);
        Log.Write("1000 points");
        AddScore(1000);
        Fall(part);
        HitMarker.Refresh();
        StopShot();
        StopWalker(part);
        FollowUp(part);
    }

    private void Body(SceneObject part)
    {
        shothittedd += 1;
        SoundManager.instance!.playclips(2);
        Counted(part);
        Points(part, 500);
    }

    private void HeadDesert(SceneObject part)
    {
        SoundManager.instance!.playclips(1);
        Counted(part);
        StopAnimator();
        Points(part, 1000);
    }

    private void BodyDesert(SceneObject part)
    {
        SoundManager.instance!.playclips(2);
        StopAnimator();
        Counted(part);
        Points(part, 500);
    }

    /// <summary>The common end of a body or desert hit: points, fall, stop, follow-up, and the hit marker last.</summary>
    private void Points(SceneObject part, int points)
    {
        Log.Write(points == 1000 ? "1000 points" : "500 points");
        AddScore(points);
        Fall(part);
        StopShot();
        StopWalker(part);
        FollowUp(part);
        HitMarker.Refresh();
    }

    /// <summary>"shotshitted" +1, the accuracy, the new count in the log, and the part marked as scored.</summary>
    private void Counted(SceneObject part)
    {
        var prefs = Host.Prefs;
        prefs.WriteInt("shotshitted", prefs.ReadInt("shotshitted") + 1);
        ClassInstance.Live(GameManager.Instance)!.check();
        Log.Write(prefs.ReadInt("shotshitted").ToString(System.Globalization.CultureInfo.InvariantCulture));
        part.Tag = "asd";
    }

    private void AddScore(int points)
    {
        var prefs = Host.Prefs;
        prefs.WriteInt("score", prefs.ReadInt("score") + points);
    }

    /// <summary>Tip-over speed (radians per second) and shove (metres per second) a scored figure gets away from the shot.</summary>
    public const float KnockTurn = 6f, KnockShove = 2.2f;

    /// <summary>
    /// Gravity on, and a knock away from the shot: a figure standing square on its feet would only settle
    /// under gravity, and a training target is gone a tenth of a second after the hit.
    /// </summary>
    private void Fall(SceneObject part)
    {
        var body = part.GetComponentInParent<RigidBody>()!;
        body.UseGravity = true;
        FallThud.Arm(body);
        var away = KnockDirection(body);
        body.Velocity += away * KnockShove;
        body.AngularVelocity += Vector3.Cross(Vector3.UnitY, away) * KnockTurn;
    }

    /// <summary>Level with the ground, the way the shot flew; a shot put down still, away from the player.</summary>
    private Vector3 KnockDirection(RigidBody target)
    {
        var flight = GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        if (flight.X * flight.X + flight.Z * flight.Z < 1e-4f && FpsPlayer.Instance is { IsDestroyed: false } player)
            flight = target.Transform.Position - player.Transform.Position;
        flight.Y = 0;
        return flight.LengthSquared() > 1e-8f ? Vector3.Normalize(flight) : Vector3.Transform(-Vector3.UnitZ, target.Transform.Rotation);
    }

    private void StopShot() => GetComponent<RigidBody>()!.IsKinematic = true;

    private static void StopWalker(SceneObject part) => part.GetComponentInParent<targetAI>()!.Enabled = false;

    private static void FollowUp(SceneObject part) => part.GetComponentInParent<countdown>()!.asd();

    private void StopAnimator()
    {
        var renderer = Owner.GetComponentInParent<MeshRenderer>()!;
        renderer.Owner.GetComponentInParent<Animator>()!.Enabled = false;
    }
}
