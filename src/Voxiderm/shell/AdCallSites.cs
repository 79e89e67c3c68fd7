namespace Main.View
{
    /// <summary>
    /// The places where the new-skin dialog and the catalogue ask for a paced interstitial. The ad
    /// facade is not part of the editor yet; when it comes, these two calls are where it is asked,
    /// and until then they ask nothing.
    /// </summary>
    public static class AdCallSites
    {
        /// <summary>After a new-skin action: an interstitial when one is ready and the last is over 50 seconds old.</summary>
        public static void ShowInterstitialIfReadyWithTime() { }

        /// <summary>After paging or applying in the catalogue: the same, with over 100 seconds since the last.</summary>
        public static void ShowInterstitialIfReadyWithMoreTime() { }
    }
}
