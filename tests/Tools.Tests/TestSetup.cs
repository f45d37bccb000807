// Tests run side by side; the rendered sound catalogue is made once (behind a lazy load) for all that read it.
