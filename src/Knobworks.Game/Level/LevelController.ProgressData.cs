namespace Knobworks.Game.Level;

public sealed partial class LevelController
{
    /// <summary>The level's map from trigger id to whether its condition holds, and the share that holds.</summary>
    /// <remarks>One per level, updated in place: receivers of "ON_PROGRESSUPDATED" read it at delivery.</remarks>
    public sealed class ProgressData
    {
        public readonly Dictionary<int, bool> triggers = [];

        /// <summary>The share of entries whose condition holds, 0 to 1; exactly 1 when all hold.</summary>
        public float Progress { get; set; }

        /// <summary>Sets the state of <paramref name="id"/>, adding it when new, and recomputes the share.</summary>
        public void UpdateTrigger(int id, bool trigger)
        {
            triggers[id] = trigger;
            UpdateProgress();
        }

        public void UpdateProgress()
        {
            var satisfied = 0;
            foreach (var state in triggers.Values)
                if (state) satisfied++;
            Progress = satisfied == 0 ? 0f : (float)satisfied / triggers.Count;
        }
    }
}
