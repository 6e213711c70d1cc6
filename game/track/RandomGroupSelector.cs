namespace Racer.Game.Track;

/// <summary>Shows one group of objects chosen by probability when it wakes, and hides the others (a cosmetic draw).</summary>
public sealed class RandomGroupSelector : Behaviour
{
    public List<Group> _groups = [];

    /// <summary>The group chosen when it woke, or none.</summary>
    public Group? chosen;

    public sealed class Group
    {
        public List<GameObject?> m_gameObjects = [];
        public float _probability;

        public float m_probability
        {
            get => _probability;
            set => _probability = Math.Clamp(value, 0f, 1f);
        }
    }

    protected override void Awake()
    {
        var v = SharedRandom.Value;
        var sum = 0f;
        chosen = null;
        foreach (var group in _groups)
        {
            sum += group.m_probability;
            if (v <= sum)
            {
                chosen = group;
                break;
            }
        }
        foreach (var group in _groups)
            foreach (var go in group.m_gameObjects)
                if (go != null) go.SetActive(group == chosen);
    }
}
