using ShootingRange.Game.Ads;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Play;

/// <summary>
/// The game's hooks on the kit player, on the player's object: damage from thorns and grenades, the steps
/// after the kit's own when the player dies (the level is lost, paused two game seconds later under the
/// lose panel), and the training range's start points, which stop the player and ask whether to start.
/// </summary>
public sealed class PlayerHooks : Component, IDeathSteps
{
    private FpsPlayer? _player;
    private Action<Contact>? _onContact;
    private Action<Collider>? _onTrigger;

    protected override void OnCreate()
    {
        _player = GetComponent<FpsPlayer>() ?? throw new InvalidOperationException("the player hooks need the kit player on the same object");
        _onContact = Contacted;
        _onTrigger = TriggerEntered;
        _player.Contacted += _onContact;
        _player.TriggerEntered += _onTrigger;
        Host.Services.Set<IDeathSteps>(this);
    }

    protected override void OnDestroyed()
    {
        if (_player is not null)
        {
            _player.Contacted -= _onContact;
            _player.TriggerEntered -= _onTrigger;
        }
        Host.Services.Remove<IDeathSteps>(this);
    }

    private void Contacted(Contact contact)
    {
        var other = contact.OtherObject;
        if (other.CompareTag("Thorns")) Hurt("hitting", 20);
        else if (other.CompareTag("grenadeattacking")) Hurt("hitting player", 20);
        else if (other.CompareTag("grenadeattackingfar")) Hurt("hitting player", 10);
    }

    private void Hurt(string line, float damage)
    {
        Log.Write(line);
        _player!.ApplyDamage(damage);
        _player.ShowPain();
    }

    /// <summary>The light grenade's hit, for the scene to call.</summary>
    public void dessss() => Hurt("hitting player", 10);

    public void OnPlayerDied(FpsPlayer player)
    {
        Log.Write("PlayerDied222222");
        ClassInstance.Live(GameManager.Instance)!.lost = true;
        AdsManager.Instance!.ShowInter();
        SoundManager.instance!.playclips(7);
        Invoke(nameof(lose), 2);
    }

    public void lose()
    {
        Time.TimeScale = 0;
        Panels.ShowLost(Host, ClassInstance.Live(GameManager.Instance)!);
    }

    private void TriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag("pointtostart")) return;
        GetComponent<RigidBody>()!.IsKinematic = true;
        Panels.Show(Host, ClassInstance.Live(UIManagerGameScene.instance)!.pointtostart!);
    }
}
