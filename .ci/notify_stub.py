#!/usr/bin/python3
# A desktop notification server for CI: owns org.freedesktop.Notifications on the session bus, prints every Notify
# ("Notify ID SUMMARY | BODY") and CloseNotification ("Close ID") on its own line, and answers Notify with a fresh id.
import sys

import dbus
import dbus.mainloop.glib
import dbus.service
from gi.repository import GLib

NAME = "org.freedesktop.Notifications"

dbus.mainloop.glib.DBusGMainLoop(set_as_default=True)
bus = dbus.SessionBus()


class Server(dbus.service.Object):
    def __init__(self):
        super().__init__(bus, "/org/freedesktop/Notifications")
        self.last = 0

    @dbus.service.method(NAME, in_signature="susssasa{sv}i", out_signature="u")
    def Notify(self, app, replaces, icon, summary, body, actions, hints, timeout):
        self.last += 1
        nid = int(replaces) or self.last
        print(f"Notify {nid} {summary} | {body}", flush=True)
        return nid

    @dbus.service.method(NAME, in_signature="u", out_signature="")
    def CloseNotification(self, nid):
        print(f"Close {int(nid)}", flush=True)

    @dbus.service.method(NAME, in_signature="", out_signature="as")
    def GetCapabilities(self):
        return ["body"]

    @dbus.service.method(NAME, in_signature="", out_signature="ssss")
    def GetServerInformation(self):
        return ("ci-stub", "veltaro", "1", "1.2")


server = Server()
owned = dbus.service.BusName(NAME, bus, do_not_queue=True)
print("ready", flush=True)
sys.stdout.flush()
GLib.MainLoop().run()
