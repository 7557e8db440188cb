using Vorlick.Engine;

namespace Vorlick;

/// <summary>
/// The members the skeleton components share, written once over their <see cref="ISkeletonHolder"/>. They
/// stand in the project's root namespace so that code in any of its namespaces reaches them as it reaches the
/// components' own members, without a using directive for the engine's.
/// </summary>
public static class SkeletonHolderMembers
{
    extension(ISkeletonHolder owner)
    {
        /// <summary>The shared setup data; setting a different one drops the skeleton and state, made afresh on next use.</summary>
        public SkeletonData? skeletonData
        {
            get => owner.holder.data;
            set => owner.holder.data = value;
        }

        public bool isValid => owner.holder.hasData;

        /// <summary>This figure's posed skeleton (its colour, slots and skin), made on first use.</summary>
        public Skeleton skeleton => owner.holder.skeleton;

        /// <summary>This figure's tracks: <c>state.SetAnimation(0, "up", true)</c>.</summary>
        public AnimationState state => owner.holder.state;

        /// <summary>Skin worn when the skeleton is made (null: only the "default" skin).</summary>
        public string? initialSkin
        {
            get => owner.holder.initialSkin;
            set => owner.holder.initialSkin = value;
        }

        /// <summary>Animation played on track 0 when the skeleton is made (null: the setup pose).</summary>
        public string? initialAnimation
        {
            get => owner.holder.initialAnimation;
            set => owner.holder.initialAnimation = value;
        }

        /// <summary>Whether <see cref="initialAnimation"/> loops.</summary>
        public bool initialLoop
        {
            get => owner.holder.initialLoop;
            set => owner.holder.initialLoop = value;
        }

        /// <summary>Multiplies the game time this skeleton advances by (1 normal, 0 frozen).</summary>
        public float timeScale
        {
            get => owner.holder.timeScale;
            set => owner.holder.timeScale = value;
        }

        /// <summary>Whether the skeleton system advances this skeleton each frame; false keeps it drawn, still, in its current pose.</summary>
        public bool updateEnabled
        {
            get => owner.holder.updateEnabled;
            set => owner.holder.updateEnabled = value;
        }
    }
}
