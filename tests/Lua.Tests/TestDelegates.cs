/*
 * Declares the delegate shapes, a two-value enum and a four-float colour struct that serve as the
 * managed side of Lua calls in tests; nothing here runs by itself.
 */
using Zund.Lua;

namespace Lua.Tests;

public delegate void StrCallback(string b);
public delegate void Str2Callback(string a, string b);
public delegate void FloatCallback(float b);
public delegate void Float2Callback(float dt, float rdt);
public delegate void IntCallback(int b);
public delegate void ObjectCallback(object b);
public delegate void TableStrCallback(LuaTable lt, string param);
public delegate void ApiCallback(LuaTable lt, Action<string> succeed, Action<string> failed);
public delegate bool BoolCallback();
public delegate float FloatGetter();
public delegate int IntGetter();
public delegate string StrGetter();
public delegate Rgba ColourGetter();
public delegate void ColourSetter(Rgba color);
public delegate void ModeCallback(Mode mode);
public delegate Mode ModeGetter();

public enum Mode
{
    Off = 0,
    On = 1,
}

/// <summary>
/// As a record struct it compares by its four components, so a colour passed through a getter or
/// setter can be asserted whole.
/// </summary>
public readonly record struct Rgba(float R, float G, float B, float A);
