using System.Collections;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

/// <summary>Waits for the end of the splash, fills the loading bar and loads the title scene behind it.</summary>
public sealed class Splash : Component
{
    public Shape? Loader;
    public AsyncOperation? async;

    /// <summary>Raised when the splash is over.</summary>
    public static Action videoPlayCompelte = () => { };

    protected override void OnEnable() => videoPlayCompelte += videoPlayCompelted;
    protected override void OnDisable() => videoPlayCompelte = (videoPlayCompelte - videoPlayCompelted) ?? (() => { });

    public void videoPlayCompelted() => StartCoroutine(StartLoadScene());

    public IEnumerator StartLoadScene()
    {
        Debug.logEnabled = true;
        if (Loader != null)
        {
            var bar = Loader;
            DOTween.To(() => bar.fillAmount, v => bar.fillAmount = v, 0.5f, 0.5f).SetTarget(bar);
        }
        yield return new WaitForSeconds(1);
        async = SceneManager.LoadSceneAsync(1);
    }

    protected override void Update()
    {
        if (async != null && async.progress > 0.49f && Loader != null) Loader.fillAmount = async.progress + 0.1f;
    }
}
