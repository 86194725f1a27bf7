using System.Reflection;

namespace Engine.Core;

internal sealed record DelayedCall(Component Target, MethodInfo Method, double DueAt, long Order);
