using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

internal enum WorldItemKind : byte { Sprite, Line, Particles, Video }

/// <summary>One thing the world renderer draws this frame, with its place in the drawing order.</summary>
internal readonly record struct WorldItem(int Order, int Sequence, WorldItemKind Kind, Component Component);
