// Both layers name these callbacks; here the framework's are meant.
global using LoadAssetFailureCallback = Ashveil.Framework.Resource.LoadAssetFailureCallback;
global using LoadAssetSuccessCallback = Ashveil.Framework.Resource.LoadAssetSuccessCallback;
