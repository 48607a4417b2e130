using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// An avatar's health and hit effects: particles at the body, the damage animation and sound, and
/// for the own avatar a red flash over the screen. A hit that would take the own health to 0 or
/// below starts it again at 100 with no effect.
/// </summary>
public sealed class PlayerHealth : Component, ICreated, IStarted, IUpdate
{
    public UiImage? damageImage;
    public int health = 100;
    public float maxHealth = 100f;
    public int damageValue = 10;
    public float flashSpeed = 5f;
    public Color defaultColour = Color.Clear;
    public Color flashColour = new(1f, 0f, 0f, 0.1f);
    public ParticleSystem? hitParticles;
    public bool damaged;
    public AudioClip? damageSound;
    public AudioClip? deathSound;
    public AudioSource? damageSoundSource;
    public CapsuleCollider? capsuleCollider;
    public bool isDead;

    public void OnCreated()
    {
        isDead = false;
        capsuleCollider = GetComponent<CapsuleCollider>();
        hitParticles = SceneObject.GetComponentInChildren<ParticleSystem>();
        damageSoundSource ??= GetComponent<AudioSource>();
        TakeDamageImage();
    }

    // The avatar is marked as the own one only after it was created, so look again at the start.
    public void OnStart() => TakeDamageImage();

    private void TakeDamageImage()
    {
        if (damageImage is not null || GetComponent<PlayerManager>() is not { isLocalPlayer: true }) return;
        damageImage = Engine.Find("DamageImage")?.GetComponent<UiImage>();
    }

    public void OnUpdate()
    {
        if (GetComponent<PlayerManager>() is not { isLocalPlayer: true }) return;
        if (damageImage is not null)
        {
            damageImage.Color = damaged ? flashColour : Color.Lerp(damageImage.Color, defaultColour, Math.Clamp(flashSpeed * Engine.Time.DeltaTime, 0f, 1f));
        }
        damaged = false;
    }

    public void TakeDamage()
    {
        var player = GetComponent<PlayerManager>();
        if (player is { isLocalPlayer: true })
        {
            damaged = true;
            var left = health - damageValue;
            if (left <= 0)
            {
                health = 100;
                return;
            }
            health = left;
            player.UpdateAnimator("IsDamage");
            PlayHitParticles();
            PlayDamageSound();
            return;
        }
        PlayHitParticles();
        player?.UpdateAnimator("IsDamage");
    }

    private void PlayHitParticles()
    {
        if (hitParticles is null) return;
        var centre = capsuleCollider?.Center ?? System.Numerics.Vector3.Zero;
        hitParticles.Transform.Position = Transform.Position + centre;
        hitParticles.Play();
    }

    public void PlayDamageSound() => PlayOnce(damageSound);

    public void PlayDeathSound() => PlayOnce(deathSound);

    private void PlayOnce(AudioClip? clip)
    {
        if (damageSoundSource is null || damageSoundSource.IsPlaying || clip is null) return;
        damageSoundSource.Clip = clip;
        damageSoundSource.Play();
    }

    public void Death()
    {
        PlayDeathSound();
        GetComponent<PlayerManager>()?.UpdateAnimator("IsDead");
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (capsuleCollider is not null) capsuleCollider.IsTrigger = true;
        isDead = true;
        Engine.Destroy(SceneObject, 7f);
    }
}
