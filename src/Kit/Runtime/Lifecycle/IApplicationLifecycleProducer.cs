namespace Quorvel.Core.Util;

/// <summary>The host's side of the application lifecycle.</summary>
public interface IApplicationLifecycleProducer
{
    void Start();

    void Update(float deltaTimeSeconds);

    void Pause(bool paused);

    void Stop();
}
