using System.Numerics;

namespace Electoral.Engine;

public enum TextAlign { Left, Center, Right }
