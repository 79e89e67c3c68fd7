using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>
/// The start screen: a progress bar filled over the first seconds of the app's run (time since
/// the app started, so a slow start shortens the wait), then "SUCCESS" and the way on to the editor.
/// </summary>
public sealed class CustomLoding : Component
{
    /// <summary>The build index of the editor scene.</summary>
    public const int EditorSceneIndex = 1;

    public Text welcomePercentText = null!;
    /// <summary>Shown once the wait is over; the continue button is part of its object.</summary>
    public Text welcomeDoneText = null!;
    public Image welcomeProgress = null!;
    private float welcomeWaitTime = 5;
    private bool welcomeDone;
    // Set by the first continue: a second press (the button and Enter in one frame) loads nothing more.
    private bool continued;

    public bool done => welcomeDone;

    protected override void Update()
    {
        if (welcomeDone) return;
        float t = Time.time;
        if (t >= welcomeWaitTime)
        {
            welcomeProgress.fillAmount = 1;
            welcomePercentText.text = "SUCCESS";
            welcomeDoneText.gameObject.SetActive(true);
            welcomeDone = true;
            return;
        }
        world.Pacing.RequestFrame();
        welcomeProgress.fillAmount = t / welcomeWaitTime;
        welcomePercentText.text = $"{(int)(t / welcomeWaitTime * 100)} %";
        welcomeDoneText.gameObject.SetActive(false);
    }

    /// <summary>Before the wait is over, nothing; then the editor opens, after an interstitial when one is ready.</summary>
    public void OnClickContinueButton()
    {
        if (!welcomeDone || continued) return;
        continued = true;
        world.LoadScene(EditorSceneIndex);
        OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReady();
    }
}
