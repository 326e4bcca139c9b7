using System.Collections;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>Runs an action a number of scaled game seconds later. Made on first use; lives for the process.</summary>
public sealed class CallBackDelay : Component
{
    static CallBackDelay? instance;

    public static CallBackDelay Instace
    {
        get
        {
            if (!instance)
            {
                var n = new Node("CallBackDelay");
                Node.DontDestroyOnLoad(n);
                instance = n.AddComponent<CallBackDelay>();
            }
            return instance!;
        }
    }

    /// <summary>Each call is its own routine and cannot be cancelled. Zero seconds still waits for the next frame.</summary>
    public void LateCall(float Secounds, Action action) => StartCoroutine(Wait(Secounds, action));

    static IEnumerator Wait(float seconds, Action action)
    {
        if (seconds <= 0) yield return null;
        else yield return new WaitForSeconds(seconds);
        action();
    }
}
