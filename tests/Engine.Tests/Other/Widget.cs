/*
 * An empty component in a namespace of its own, without behaviour.
 */
namespace Engine.Tests.Other;

public class Widget : Zund.Engine.Component;
