/*
 * Turns a pending request into a bullet. Player2DManager raises m_Shoot when its shoot animation
 * ends, and OnUpdate calls Shoot each frame to consume it. Shoot spends a round, spawns the
 * bullet, tells it who fired and lights the muzzle flash, which OnUpdate later puts out.
 */
using Zorvic.Engine;
using Zorvic.Engine.Audio;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// A gunner's gun: fires one bullet per request, at most one every <see cref="timeBetweenBullets"/>
/// game seconds, while rounds are left. There is no reload: an empty gun drops the request silently.
/// </summary>
public sealed class Gun : Component, IStarted, IUpdate
{
    public string gunName = "";
    public int ammo;
    public int maxAmmo = 30;
    public bool isLocked = true;
    public Template? bulletPref;
    public Transform? weaponTransformReference;
    public float shootVolume = 0.4f;
    public AudioClip? shootSound;
    public AudioClip? reloadSound;
    public AudioClip? outOfAmmoSound;
    public AudioSource? shootAudioSource;
    public AudioSource? reloadAudioSource;
    public AudioSource? outOfAmmoAudioSource;
    public float reloadTimer;
    public bool reloading;
    public Transform? direction;
    public bool m_Shoot;
    public float timeBetweenBullets = 0.15f;
    public float timer;
    /// <summary>Shown for a moment at each shot.</summary>
    public SceneObject? muzzleFlash;

    private const float FlashSeconds = 0.06f;
    private float flashUntil;

    public void OnStart()
    {
        // Replaces any count set before the start, so SetCurrentAmmo lasts only when called later.
        ammo = 30;
        muzzleFlash?.SetActive(false);
    }

    public void OnUpdate()
    {
        Shoot();
        if (muzzleFlash is { ActiveSelf: true } flash && Engine.Time.GameTime >= flashUntil) flash.SetActive(false);
    }

    /// <summary>The per-frame step: fires when a shot is requested and the gun is ready.</summary>
    public void Shoot()
    {
        timer += Engine.Time.FrameDeltaTime;
        // A request that comes too early is kept, because m_Shoot is cleared only below: one
        // raised at timer 0.10 waits until 0.15. A time scale of zero holds it in the same way.
        if (!m_Shoot || timer < timeBetweenBullets || Engine.Time.Scale == 0f) return;
        timer = 0f;
        m_Shoot = false;
        if (ammo <= 0) return;
        ammo -= 1;
        PlayShootSound();
        var owner = Owner();
        if (bulletPref is not null)
        {
            var bullet = Engine.Instantiate(bulletPref, Transform.Position, System.Numerics.Quaternion.Identity);
            if (bullet.GetComponent<BulletController>() is { } controller)
            {
                // Both values go in before the bullet starts moving: isLocalBullet decides whether
                // a hit is reported to the network, and shooterID keeps the bullet from damaging
                // its own gunner.
                controller.isLocalBullet = owner is { isLocalPlayer: true };
                controller.shooterID = owner?.id ?? "";
                // The bullet keeps this transform and reads its right axis every physics step, so
                // turning the gun also bends the push on bullets in flight.
                controller.Shoot(direction ?? Transform);
            }
        }
        if (muzzleFlash is not null)
        {
            muzzleFlash.SetActive(true);
            flashUntil = Engine.Time.GameTime + FlashSeconds;
        }
    }

    public int GetAmmo() => ammo;

    public void SetCurrentAmmo(int _ammo) => ammo = _ammo;

    public void PlayShootSound() => PlayOnce(shootSound);

    public void PlayReloadSound() => PlayOnce(reloadSound);

    public void PlayOutOfAmmoSound() => PlayOnce(outOfAmmoSound);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is null || !Services.AudioComponent.EffectsOn(Engine)) return;
        if (GetComponent<AudioSource>() is not { } source) return;
        source.Clip = clip;
        source.Play();
    }

    private Player2DManager? Owner()
    {
        // Starts at the parent and climbs, so the nearest player above the gun wins; null means no
        // ancestor has one.
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Player2DManager>() is { } player) return player;
        }
        return null;
    }
}
