using System.Reflection;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Binds the button on its object to a method of the form it belongs to, by name, as the form's template
/// says (the dialog's "OnYes", the death form's "Respawn"). Bound once, when the form initialises.
/// </summary>
public class ButtonCall : Behaviour
{
    /// <summary>The name of a method of the form without parameters.</summary>
    public string m_Method = string.Empty;

    internal static void BindAll(UGuiForm form)
    {
        foreach (var call in form.GetComponentsInChildren<ButtonCall>(true))
        {
            if (!ReferenceEquals(call.GetComponentInParent<UGuiForm>(true), form)) continue; // a nested form binds its own
            call.Bind(form);
        }
    }

    void Bind(UGuiForm form)
    {
        var button = gameObject.GetComponent<Button>();
        if (button == null)
        {
            Log.Warning("Button call '{0}' on '{1}' has no button.", m_Method, name);
            return;
        }
        var method = Find(form.GetType(), m_Method);
        if (method == null)
        {
            Log.Warning("Button '{0}' of form '{1}': no method '{2}' without parameters.", name, form.GetType().Name, m_Method);
            return;
        }
        button.onClick.AddListener((Action)Delegate.CreateDelegate(typeof(Action), form, method));
    }

    static MethodInfo? Find(Type? type, string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (; type != null; type = type.BaseType)
        {
            var m = type.GetMethod(methodName, flags, null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
