namespace Electoral.Engine;

public enum ParticleStyle { Confetti, Fireworks }
