using Racer.Platform.Audio;
using Racer.Platform.Input;

namespace Racer.Game.TestScenes;

/// <summary>A demonstration prop: Space fires the next bullet of a pool of inactive ones, from where it stands; none when all are out.</summary>
public sealed class BulletFire : Behaviour
{
    public float fireTime = 0.05f;
    public Prefab? bullet;
    public int pooledAmount = 20;
    public readonly List<GameObject> bullets = [];
    public AudioSource? myAudio;

    protected override void Start()
    {
        if (bullet == null) return;
        for (var i = 0; i < pooledAmount; i++)
        {
            var b = GameObject.Instantiate(bullet);
            b.SetActive(false);
            bullets.Add(b);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) Fire();
    }

    /// <summary>The bullet fired, or null when every bullet is out.</summary>
    public GameObject? Fire()
    {
        myAudio?.Play();
        var free = bullets.FirstOrDefault(b => !b.ActiveSelf);
        if (free == null) return null;
        free.Transform.Position = Transform.Position;
        free.Transform.Rotation = Transform.Rotation;
        free.SetActive(true);
        return free;
    }
}
