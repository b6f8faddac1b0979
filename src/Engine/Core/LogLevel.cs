namespace Electoral.Engine;

public enum LogLevel { Normal, Error }
