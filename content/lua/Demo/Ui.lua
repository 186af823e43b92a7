-- What the demo screens share: panels opened through the shell's panel manager and localized by its label files,
-- widgets found by class, and texts kept in a panel's hidden "Strings" node so they are localized with it.
local Ui = {}

-- The first component of node whose class is className ("UILabel"), or nil.
function Ui.Component(node, className)
  if node == nil then return nil end
  local components = node.Components
  for i = 0, #components - 1 do
    local c = components[i]
    if tostring(c):match("[^.]+$") == className then return c end
  end
  return nil
end

function Ui.Label(panel, path) return Ui.Component(panel:Find(path), "UILabel") end

function Ui.SetText(panel, path, text)
  local label = Ui.Label(panel, path)
  if label then label.Text = text else Logger.Warning("[demo] no label " .. path) end
end

-- The panel's text name from "Strings/<name>", with {0}, {1}, ... replaced by the arguments.
function Ui.Text(panel, name, ...)
  local label = Ui.Label(panel, "Strings/" .. name)
  local args = { ... }
  local text = label and label.Text or name
  return (text:gsub("{(%d+)}", function(i)
    local v = args[tonumber(i) + 1]
    return v == nil and "" or tostring(v)
  end))
end

-- Opens the template at path (labels in the player's language); a scene panel replaces the screen.
function Ui.Open(path, isScene)
  local panel = PanelManager.getInstance():CreatePanel(path, path:match("[^/]+$"), isScene == true)
  if panel == nil then Logger.Error("[demo] cannot open " .. path) end
  return panel
end

function Ui.Close(path, ids)
  for _, id in ipairs(ids or {}) do LuaAPI.ForgetWidget(id) end
  PanelManager.getInstance():OnDestroy(path)
end

-- Sets the labels of an open panel again from the label file of the player's (new) language; false when it is closed.
function Ui.Relabel(path, panel)
  if panel == nil then return false end
  MultiLanguageUtil.ChangeGameObjectLanuage(path, panel, MultiLanguageUtil.GetPlayerLanguageShort())
  return true
end

return Ui
