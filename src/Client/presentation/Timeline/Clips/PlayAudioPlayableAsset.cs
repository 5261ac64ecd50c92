using Engine;

namespace Client.Library
{
    public enum TimelinePlayAudioType
    {
        Sound = 0,
        Music = 1,
    }

    /// <summary>A clip that plays a sound (UI channel) or a piece of music (cross-faded) through the audio manager.</summary>
    public class PlayAudioPlayableAsset : ClipAsset
    {
        public TimelinePlayAudioType PlayType;
        public string? ClipName;
        public bool Loop;

        public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
        {
            var p = Playable.Create<PlayAudioPlayable>(graph, out var b);
            b.PlayType = PlayType;
            b.ClipName = ClipName;
            b.Loop = Loop;
            return p;
        }
    }

    public class PlayAudioPlayable : PlayableBehaviour
    {
        // Sound clips inside their span, by clip name: the cached clip (and a sound) are let go only by the last of them.
        private static readonly Dictionary<string, int> s_inside = new(StringComparer.Ordinal);

        public TimelinePlayAudioType PlayType;
        public string? ClipName;
        public bool Loop;
        private int _play;
        private bool _inside;

        internal static void ResetForNewRun() => s_inside.Clear();

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            if (!Application.IsPlaying || string.IsNullOrEmpty(ClipName) || _inside) return;
            _inside = true;
            var name = ClipName;
            s_inside[name] = s_inside.GetValueOrDefault(name) + 1;
            var play = ++_play;
            ObjectCache.instance.CacheAssets(false, name, null, () =>
            {
                // A clip that ended before its sound arrived plays nothing.
                if (!_inside || play != _play) return;
                var clip = ObjectCache.instance.SharedAudioClip(name);
                if (PlayType == TimelinePlayAudioType.Music) AudioManager.instance.PlayBgByClip(clip, Loop, 2, 1);
                else AudioManager.instance.PlaySound(AudioManager.uiChannel, name, 1, false);
            }, name);
        }

        public override void OnBehaviourPause(Playable playable, FrameData info)
        {
            if (!Application.IsPlaying || !_inside || string.IsNullOrEmpty(ClipName)) return;
            _inside = false;
            var name = ClipName;
            var left = s_inside.GetValueOrDefault(name) - 1;
            if (left > 0)
            {
                s_inside[name] = left;
                return;
            }
            s_inside.Remove(name);
            // While the scene is torn down the managers may be gone already; nothing is left to stop or release then.
            if (PlayType == TimelinePlayAudioType.Sound && AudioManager.Instanced && AudioManager.instance != null) AudioManager.instance.StopSound(name);
            if (ObjectCache.IsAlive) ObjectCache.instance.ClearGroup(name);
        }
    }
}
