namespace Tablemate.Client.Services;

/// <summary>Firebase analytics, links and messaging, brought up once by the client host.</summary>
public interface IFirebaseService
{
    void Start();
}
