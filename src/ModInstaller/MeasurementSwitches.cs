namespace ModInstaller;

/// <summary>The hidden options bench/run and the window tests start the app with; not part of its documented command line.</summary>
/// <param name="ReportFirstFrame">--report-first-frame: the start-up marks and "first-frame MS" on stderr.</param>
/// <param name="PresentEveryFrame">--present-every-frame: show every frame, changed or not.</param>
/// <param name="LogPresentedTexts">--log-presented-texts: log the texts of every new picture shown (the window tests read them).</param>
internal readonly record struct MeasurementSwitches(bool ReportFirstFrame, bool PresentEveryFrame, bool LogPresentedTexts = false);
