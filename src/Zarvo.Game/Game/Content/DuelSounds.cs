using Zarvo.Platform.Audio;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// The fight's sound effects, played from one lasting source so a sound outlives the stone that made it.
/// It watches the fighters rather than being told: a new stone rises, a stone its fighter let go of that is
/// still there a frame later was thrown (a released one is gone by then), a new block rises, and lost hit
/// points are a hit. The opponent's sounds are a little quieter than the player's. A clash of two stones is heard
/// from the scene's clash list.
/// </summary>
internal sealed class DuelSounds : Component
{
    public static readonly AudioClip Rise = new("Content/Sounds/rise.wav");
    public static readonly AudioClip Throw = new("Content/Sounds/throw.wav");
    public static readonly AudioClip Hit = new("Content/Sounds/hit.wav");
    public static readonly AudioClip Block = new("Content/Sounds/block.wav");
    public static readonly AudioClip Clash = new("Content/Sounds/clash.wav");

    internal const float OpponentVolume = 0.7f;

    [Platform.Injection.Inject(Optional = true)]
    private readonly Core.Modules.Meta.Audio.IAudioManager? m_audio = null;

    private readonly List<Watched> m_fighters = new();
    private AudioSource? m_source;
    private StoneClashes? m_clashes;

    /// <summary>Clash sounds played so far.</summary>
    internal int ClashesHeard { get; private set; }

    /// <summary>Follows the fighters of a new fight, forgetting the last one's.</summary>
    public void Watch(params (Fighter Fighter, float Volume)[] fighters)
    {
        foreach (var w in m_fighters)
        {
            w.Fighter.HpChanged -= w.OnHpChanged;
        }

        m_fighters.Clear();
        foreach (var (fighter, volume) in fighters)
        {
            var w = new Watched(this, fighter, volume);
            fighter.HpChanged += w.OnHpChanged;
            m_fighters.Add(w);
        }
    }

    protected override void Awake()
    {
        m_source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        m_clashes = StoneClashes.Of(SceneObject.Scene);
        m_clashes.Clashed += OnClashed;
    }


    protected override void LateUpdate()
    {
        // The fight keeps its own source (a quieter opponent), so it follows the player's sound switch here.
        if (m_source != null && m_audio != null && m_source.Mute == m_audio.IsSoundActive)
        {
            m_source.Mute = !m_audio.IsSoundActive;
        }

        foreach (var w in m_fighters)
        {
            w.Check();
        }
    }

    protected override void OnDestroy()
    {
        Watch();
        if (m_clashes != null)
        {
            m_clashes.Clashed -= OnClashed;
        }
    }

    private void OnClashed(System.Numerics.Vector3 point)
    {
        ClashesHeard++;
        Play(Clash, 1f);
    }

    private void Play(AudioClip clip, float volume) => m_source?.PlayOneShot(clip, volume);

    private sealed class Watched
    {
        private readonly DuelSounds m_owner;
        private readonly float m_volume;
        // Pooled stones and slabs come back for later summons: each is remembered with the summon it was in.
        private Stone? m_stone;
        private int m_stoneGeneration;
        private Stone? m_letGo;
        private int m_letGoGeneration;
        private BlockStone? m_block;
        private int m_blockGeneration;
        private int m_hp;

        public Watched(DuelSounds owner, Fighter fighter, float volume)
        {
            m_owner = owner;
            Fighter = fighter;
            m_volume = volume;
            m_hp = fighter.Hp;
        }

        public Fighter Fighter { get; }

        public void OnHpChanged(Fighter fighter, int hp)
        {
            if (hp < m_hp)
            {
                m_owner.Play(Hit, m_volume);
            }

            m_hp = hp;
        }

        public void Check()
        {
            if (m_letGo != null && m_letGo.InUse && m_letGo.Generation == m_letGoGeneration)
            {
                m_owner.Play(Throw, m_volume);
            }

            m_letGo = null;
            if (Fighter.IsDestroyed)
            {
                return;
            }

            var stone = Fighter.Stone;
            var stoneGeneration = stone?.Generation ?? 0;
            if (stone != m_stone || stoneGeneration != m_stoneGeneration)
            {
                m_letGo = m_stone;
                m_letGoGeneration = m_stoneGeneration;
                if (stone != null)
                {
                    m_owner.Play(Rise, m_volume);
                }

                m_stone = stone;
                m_stoneGeneration = stoneGeneration;
            }

            var block = Fighter.BlockStone;
            var blockGeneration = block?.Generation ?? 0;
            if (block != null && (block != m_block || blockGeneration != m_blockGeneration))
            {
                m_owner.Play(Block, m_volume);
            }

            m_block = block;
            m_blockGeneration = blockGeneration;
        }
    }
}
