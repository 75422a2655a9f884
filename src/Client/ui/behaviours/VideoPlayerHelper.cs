using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    public delegate void LuaFuncWithDoubleDelegate(double length);

    /// <summary>
    /// Plays, for the scripts, one of the clips set up with the object, a clip object, or a video file downloaded into
    /// the persistent-data folder, on the object's video player and raw image.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class VideoPlayerHelper : Component
    {
        public VideoClip?[]? videoClips = [];

        internal VideoPlayer? videoPlayer;
        internal RawImage? rawImage;
        internal int currentClipIndex;

        private Action<VideoPlayer>? urlPrepared;

        protected override void Awake()
        {
            videoPlayer = GetComponent<VideoPlayer>();
            rawImage = GetComponent<RawImage>();
            currentClipIndex = 0;
            if (videoPlayer != null && rawImage != null) videoPlayer.TargetImage = rawImage;
        }

        /// <summary>Plays <paramref name="clip"/> from its start; returns its length in seconds, 0 for a bad clip.</summary>
        public double Play(VideoClip? clip)
        {
            if (EngineObject.IsNull(clip) || videoPlayer == null)
            {
                Logger.Error("Bad clip : " + (clip?.ToString() ?? ""));
                return 0;
            }
            double length;
            try
            {
                length = clip!.ReadLength(videoPlayer.Decoder);
            }
            catch (Exception e) when (e is VideoDecoderMissingException or InvalidDataException or TimeoutException or IOException)
            {
                Logger.Error("Bad clip : " + clip + " (" + e.Message + ")");
                return 0;
            }
            Stop();
            videoPlayer.Clip = clip;
            videoPlayer.Play();
            return length;
        }

        /// <summary>Plays the clip at 1-based <paramref name="clipId"/> of <see cref="videoClips"/>; returns its length, 0 for a bad id.</summary>
        public double PlayId(int clipId)
        {
            var clips = videoClips ?? [];
            if (clipId < 1 || clipId > clips.Length || clips[clipId - 1] == null)
            {
                Logger.Error("Bad clip id : " + clipId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            }
            var length = Play(clips[clipId - 1]);
            if (length > 0) currentClipIndex = clipId;
            return length;
        }

        /// <summary>
        /// Plays a file of the persistent-data folder once prepared and then tells <paramref name="callback"/> its length.
        /// A rooted path or one that leads out of the folder is refused. One prepare handler is kept per helper.
        /// </summary>
        public void PlayUrl(string path, LuaFuncWithDoubleDelegate? callback)
        {
            var root = Path.GetFullPath(AppEnvironment.Current.PersistentDataPath);
            var full = Path.Combine(root, path ?? "");
            if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..") || !IsInside(root, Path.GetFullPath(full)) || !File.Exists(full))
            {
                Logger.Error("Bad video url : " + full);
                return;
            }
            if (videoPlayer == null) return;
            Logger.Warn("Good video url : " + full);
            Stop();
            videoPlayer.Url = full;
            urlPrepared = player =>
            {
                callback?.Invoke(player.Length);
                player.Play();
            };
            videoPlayer.Prepared += urlPrepared;
            videoPlayer.Prepare();
        }

        /// <summary>Resumes a prepared, paused video.</summary>
        public void Play()
        {
            if (videoPlayer != null && !videoPlayer.IsPlaying && videoPlayer.IsPrepared) videoPlayer.Play();
        }

        public void Pause()
        {
            if (videoPlayer != null && videoPlayer.IsPlaying) videoPlayer.Pause();
        }

        public void Stop()
        {
            if (videoPlayer == null) return;
            if (urlPrepared != null)
            {
                videoPlayer.Prepared -= urlPrepared;
                urlPrepared = null;
            }
            videoPlayer.Stop();
            currentClipIndex = 0;
        }

        private static bool IsInside(string root, string full)
        {
            var withSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            return full.StartsWith(withSeparator, StringComparison.Ordinal);
        }
    }
}
