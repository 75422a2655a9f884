/*
 * Lets scripts react to 3D contacts without a component class of their own: the object's collision
 * and trigger notices arrive through IContactListener3D, and each is passed unchanged to the
 * matching callback field.
 */
using Zund.Engine;

namespace ZUND
{
    public delegate void LuaFuncWithCollisionDelegate(Contact3D collision);
    public delegate void LuaFuncWithColliderDelegate(Collider3D other);

    /// <summary>Forwards the 3D collision and trigger notices of its object to the callbacks the scripts set.</summary>
    [Zund.Lua.ExportToLua]
    public class ColliderHelper : Component, IContactListener3D
    {
        /// <summary>
        /// Each field may stay null, and its notice is then dropped. Plain assignment replaces the
        /// earlier callback, while += adds to it.
        /// </summary>
        public LuaFuncWithCollisionDelegate? onCollisionEnter;
        public LuaFuncWithCollisionDelegate? onCollisionStay;
        public LuaFuncWithCollisionDelegate? onCollisionExit;
        public LuaFuncWithColliderDelegate? onTriggerEnter;
        public LuaFuncWithColliderDelegate? onTriggerStay;
        public LuaFuncWithColliderDelegate? onTriggerExit;

        /// <summary>
        /// The callback runs synchronously inside the notice, so an exception it throws passes to
        /// the caller.
        /// </summary>
        public void OnCollisionEnter(Contact3D contact) => onCollisionEnter?.Invoke(contact);
        public void OnCollisionStay(Contact3D contact) => onCollisionStay?.Invoke(contact);
        public void OnCollisionExit(Contact3D contact) => onCollisionExit?.Invoke(contact);
        public void OnTriggerEnter(Collider3D other) => onTriggerEnter?.Invoke(other);
        public void OnTriggerStay(Collider3D other) => onTriggerStay?.Invoke(other);
        public void OnTriggerExit(Collider3D other) => onTriggerExit?.Invoke(other);
    }
}
