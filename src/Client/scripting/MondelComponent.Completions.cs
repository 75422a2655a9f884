/*
 * Passes the outcome of scene loads and sound plays from the framework's event component to the
 * Lua tables that scripts gave as user data. The component's Start subscribes the handlers and
 * OnDestroy removes them. A handler casts the event to its argument type, takes the user data and
 * calls the table's OnCompleted through a typed delegate. Exceptions from that call end in
 * MondelManager.LogException.
 */
using Zund.Lua;
using Zund.Framework;

namespace ZUND
{
    public partial class MondelComponent
    {
        private void SubscribeCompletions()
        {
            var events = FrameworkRegistry.GetComponent<EventComponent>();
            if (events == null) return;
            events.Subscribe(SceneLoadSuccessEventArgs.EventId, OnLoadSceneSuccess);
            events.Subscribe(SceneLoadFailureEventArgs.EventId, OnLoadSceneFailure);
            events.Subscribe(SceneLoadUpdateEventArgs.EventId, OnLoadSceneUpdate);
            events.Subscribe(SceneLoadDependencyEventArgs.EventId, OnLoadSceneDependencyAsset);
            events.Subscribe(PlaySoundSuccessEventArgs.EventId, OnPlaySoundSuccess);
        }

        /// <summary>
        /// Mirrors SubscribeCompletions pair by pair: a handler added there must be removed here
        /// too, or the event component keeps calling into a destroyed component.
        /// </summary>
        private void UnsubscribeCompletions()
        {
            var events = FrameworkRegistry.GetComponent<EventComponent>();
            if (events == null) return;
            events.Unsubscribe(SceneLoadSuccessEventArgs.EventId, OnLoadSceneSuccess);
            events.Unsubscribe(SceneLoadFailureEventArgs.EventId, OnLoadSceneFailure);
            events.Unsubscribe(SceneLoadUpdateEventArgs.EventId, OnLoadSceneUpdate);
            events.Unsubscribe(SceneLoadDependencyEventArgs.EventId, OnLoadSceneDependencyAsset);
            events.Unsubscribe(PlaySoundSuccessEventArgs.EventId, OnPlaySoundSuccess);
        }

        private void OnLoadSceneSuccess(object? sender, FrameworkEventArgs e) =>
            CompleteScene(((SceneLoadSuccessEventArgs)e).UserData, 0f);

        private void OnLoadSceneFailure(object? sender, FrameworkEventArgs e) =>
            CompleteScene(((SceneLoadFailureEventArgs)e).UserData, 1f);

        private void OnLoadSceneUpdate(object? sender, FrameworkEventArgs e) { }

        private void OnLoadSceneDependencyAsset(object? sender, FrameworkEventArgs e) { }

        /// <summary>A Lua table passed as user data of a scene load hears OnCompleted(0) on success, (1) on failure.</summary>
        private static void CompleteScene(object? userData, float result)
        {
            // User data that is not a Lua table, null included, ends here, so loads started
            // without a callback table pass silently.
            if (userData is not LuaTable table) return;
            var onCompleted = LuaUtility.GetLuaFuncWithFloatDelegate(table, "OnCompleted");
            if (onCompleted == null) return;
            // Caught here so that a script error does not travel into the event dispatch that
            // called the handler.
            try { onCompleted(result); }
            catch (Exception ex) { MondelManager.LogException(ex); }
        }

        /// <summary>A Lua table passed as user data of a sound play hears OnCompleted(audioSource) once the sound has started.</summary>
        private void OnPlaySoundSuccess(object? sender, FrameworkEventArgs e)
        {
            var args = (PlaySoundSuccessEventArgs)e;
            // Without a sound agent there is no audio source to hand over, so OnCompleted is not
            // called.
            if (args.UserData is not LuaTable table || args.SoundAgent == null) return;
            var onCompleted = LuaUtility.Lookup<LuaUtility.LuaFuncWithAudioSourceDelegate>(table, "OnCompleted");
            if (onCompleted == null) return;
            try { onCompleted(args.SoundAgent.Helper.AudioSource); }
            catch (Exception ex) { MondelManager.LogException(ex); }
        }
    }
}
