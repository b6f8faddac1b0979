namespace Electoral.Engine;

/// <summary>A service that a runtime holds one instance of (see <see cref="Runtime.Service{T}"/>); disposable ones end with it.</summary>
public interface IRuntimeService<out T> where T : class
{
    static abstract T Create(Runtime runtime);
}
